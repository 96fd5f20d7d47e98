using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Hosting;
using Crossblade.Platform;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Tests.Fixtures;

/// <summary>A headless game for a test: a session over a data folder, stepped at 1/60 s, driven by pointer events.</summary>
public sealed class TestGame : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestGame(string? dataDirectory = null, IPreferenceStore? prefs = null, int seed = 1, int? level = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Log = new DebugLog();
        Session = new GameSession(new GameSessionOptions
        {
            DataDirectory = dataDirectory ?? TestData.ShippedData,
            Preferences = Prefs,
            Log = Log,
            Seed = seed,
            Level = level,
        });
    }

    public GameSession Session { get; }

    public Engine Engine => Session.Engine;

    public IPreferenceStore Prefs { get; }

    public DebugLog Log { get; }

    public GameController Controller => Session.Controller ?? throw new InvalidOperationException("No game controller.");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Session.Step(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Dt));

    public void Press(Vector2 position)
    {
        Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Down, position));
        Step();
    }

    public void Drag(Vector2 position)
    {
        Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Move, position));
        Step();
    }

    public void Release(Vector2 position)
    {
        Engine.Pointer.Enqueue(new PointerEvent(PointerEventKind.Up, position));
        Step();
    }

    /// <summary>A press and release in the middle of the screen.</summary>
    public void Tap()
    {
        var centre = new Vector2(Engine.Screen.Width / 2f, Engine.Screen.Height / 3f);
        Press(centre);
        Release(centre);
    }

    /// <summary>Ends the game; a preferences file given to it is let go, as when the program exits.</summary>
    public void Dispose()
    {
        Session.Dispose();
        (Prefs as IDisposable)?.Dispose();
    }
}
