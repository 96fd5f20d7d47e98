namespace Crossblade.Game.Hosting;

/// <summary>
/// The stretches of a launch, from the runtime starting to the first frame on screen, in the order
/// a window run passes them. The game reads no clock: it only says when it reaches the phases that
/// are its own, and the host times them (<see cref="GameSessionOptions.StartupPhaseReached"/>).
/// </summary>
public enum StartupPhase
{
    /// <summary>The runtime has started and handed over to the program's entry point.</summary>
    Main,
    /// <summary>The window is open.</summary>
    WindowOpen,
    /// <summary>The window's shaders are compiled and its render targets made.</summary>
    Shaders,
    /// <summary>The data folder is read: tuning, opponents, countries.</summary>
    DataRead,
    /// <summary>The pictures and sounds needed before the first frame are made.</summary>
    ArtPainted,
    /// <summary>The game scene is built.</summary>
    SceneBuilt,
    /// <summary>The first frame is stepped and, in a window, shown.</summary>
    FirstFrame,
}
