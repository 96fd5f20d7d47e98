namespace Crossblade.Game.Art.Flags;

/// <summary>Which way the bands of a flag's field run.</summary>
public enum FlagStripes
{
    /// <summary>Bands stacked from the top edge to the bottom edge.</summary>
    Horizontal,
    /// <summary>Bands side by side from the hoist (left) to the fly (right).</summary>
    Vertical,
}
