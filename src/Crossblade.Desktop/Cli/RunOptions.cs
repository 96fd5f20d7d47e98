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
    public bool Summary { get; init; }
    public bool Validate { get; init; }
    public bool DebugView { get; init; }
    /// <summary>Show the body gallery instead of the game.</summary>
    public bool Gallery { get; init; }
}
