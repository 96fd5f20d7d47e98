namespace Crossblade.Desktop.Cli;

/// <summary>What the command line asked for, after parsing and checking.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public bool UntilEnd { get; init; }
    public int Seed { get; init; } = 1;
    public int? Level { get; init; }
    public string? PrefsFile { get; init; }
    public string? DataDirectory { get; init; }
    public string? ScreenshotFile { get; init; }
    /// <summary>Where to write the run's mixed sound, as a WAV file, when it ends.</summary>
    public string? AudioOutFile { get; init; }
    public bool Summary { get; init; }
    public bool Validate { get; init; }
    public bool DebugView { get; init; }
    /// <summary>Show a gallery (of bodies or of places) instead of the game; null for the game.</summary>
    public GalleryKind? Gallery { get; init; }
    /// <summary>The built-in player plays, through the same pointer events a person makes.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Where to write the recording of the run when it ends.</summary>
    public string? RecordFile { get; init; }
    /// <summary>A recording to play back; its seed and start preferences replace the options'.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>Window mode: open in full screen.</summary>
    public bool FullScreen { get; init; }
    /// <summary>Window mode: the window's size in pixels, instead of the remembered one.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Write the game's icon as a PNG here and exit, instead of running.</summary>
    public string? WriteIconFile { get; init; }
}
