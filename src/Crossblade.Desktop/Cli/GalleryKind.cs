namespace Crossblade.Desktop.Cli;

/// <summary>What a gallery shows.</summary>
public enum GalleryKind
{
    /// <summary>The body models side by side, playing their clips.</summary>
    Bodies,

    /// <summary>Each themed place's stretch of road in turn.</summary>
    Places,
}
