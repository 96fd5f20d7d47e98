using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Content;
using Crossblade.Game.Hosting;

namespace Crossblade.Desktop.Running;

/// <summary>
/// What a launch does on spare cores, so the first frame comes sooner: the interface's pictures and
/// the sound effects are made on the thread pool while the data is read, and a window run builds
/// its session on another thread while the main thread opens the window and makes its shaders
/// (raylib's calls stay on the main thread). The game never runs beside itself: its pictures and
/// sounds are pure and each is made once, whoever asks first (the others wait for it), and the
/// session is handed to the main thread whole before its first frame, so everything the game
/// decides happens in the same order as in a launch that does it all in turn.
/// </summary>
public static class StartupWork
{
    /// <summary>Starts painting the interface and making the sounds on the thread pool; returns at once.</summary>
    public static void MakeArtAhead()
    {
        foreach (var paint in GameContent.InterfacePaintings) Task.Run(paint);
        Task.Run(GameSounds.Prepare);
    }

    /// <summary>
    /// Starts painting the place of the level the run will most likely begin with (the one asked
    /// for, else the stored one), which the first frame builds; a wrong guess costs only the work.
    /// </summary>
    public static void PaintFirstPlaceAhead(string? dataDirectory, int? level)
    {
        int first = level is > 0 ? level.Value : 1;
        string data = dataDirectory ?? GameContent.DefaultDataDirectory();
        Task.Run(() =>
        {
            foreach (var paint in GameContent.PlacePaintings(data, first)) Task.Run(paint);
        });
    }

    /// <summary>
    /// Builds the session on another thread while <paramref name="openWindow"/> runs on this one.
    /// Returns the session and the window, or throws what building the session threw (the window,
    /// if it opened, closed again); a window that cannot open is reported once the session is
    /// built, so that unusable data is still the first thing said, as in a launch done in turn.
    /// </summary>
    public static (GameSession Session, T? Window, Exception? WindowFailure) BuildBesideWindow<T>(Func<GameSession> build, Func<T> openWindow)
        where T : class, IDisposable
    {
        var building = Task.Run(build);
        T? window = null;
        Exception? failure = null;
        try
        {
            window = openWindow();
        }
        catch (InvalidOperationException e)
        {
            failure = e;
        }
        GameSession session;
        try
        {
            // Unwrapped: the caller sees the session's own exception, not an aggregate of it.
            session = building.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        return (session, window, failure);
    }
}
