namespace Crossblade.Platform.Display;

/// <summary>
/// How often the window draws, as the integer preference stores it: 30, 60 or 120 frames a second,
/// <see cref="DisplayRate"/> for the monitor's refresh rate, or <see cref="Vsync"/> to wait for the
/// display's sync with no cap of the game's own. The fight is the same at every cap: the game steps
/// a fixed 1/60 s whatever the window draws at.
/// </summary>
public static class FrameCap
{
    public const int DisplayRate = 0;
    public const int Vsync = -1;
    public const int Default = 60;

    /// <summary>Every value the preference may hold, in the order a setting offers them.</summary>
    public static IReadOnlyList<int> Choices { get; } = new[] { 30, 60, 120, DisplayRate, Vsync };

    public static bool IsChoice(int value)
    {
        for (int i = 0; i < Choices.Count; i++)
            if (Choices[i] == value) return true;
        return false;
    }

    /// <summary>The frames a second raylib is asked to keep to: 0 (no cap of its own) under vsync.</summary>
    public static int TargetFps(int cap, int displayRate) => cap switch
    {
        Vsync => 0,
        DisplayRate => displayRate,
        _ => cap,
    };

    /// <summary>The rate a frame is expected to come at, for the first frame's time.</summary>
    public static int ExpectedFps(int cap, int displayRate) => cap is Vsync or DisplayRate ? displayRate : cap;
}
