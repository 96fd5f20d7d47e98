using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Hosting;

/// <summary>How a run of the game is set up, headless or in a window.</summary>
public sealed class GameSessionOptions
{
    /// <summary>The folder with tuning.json and levels/; the folder beside the program by default.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>When set, stored as the current level before the run starts.</summary>
    public int? Level { get; init; }

    public IPreferenceStore? Preferences { get; init; }

    public DebugLog? Log { get; init; }

    public ScreenInfo? Screen { get; init; }

    /// <summary>Keep a <see cref="GameStateHash"/> of every frame (the summary prints it).</summary>
    public bool HashState { get; init; }

    /// <summary>When set, records the run: its start state now, then every frame as it is stepped.</summary>
    public RunRecorder? Recorder { get; init; }

    /// <summary>
    /// Told as the session reaches each of its own start-up phases (the data read, the art made,
    /// the scene built), in that order, so a host with a clock can time them.
    /// </summary>
    public Action<StartupPhase>? StartupPhaseReached { get; init; }
}
