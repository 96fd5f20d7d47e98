using System.Numerics;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Input;
using Crossblade.Platform.Storage;

namespace Crossblade.Bench;

/// <summary>Headless sessions for the benchmarks, on the shipped data with throw-away preferences.</summary>
internal static class BenchSessions
{
    public const float Dt = 1f / 60f;

    /// <summary>A session on <paramref name="level"/> that has been tapped into play.</summary>
    public static GameSession InPlay(int level)
    {
        var session = new GameSession(new GameSessionOptions
        {
            DataDirectory = Path.Combine(AppContext.BaseDirectory, "data"),
            Preferences = new MemoryPreferenceStore(),
            Level = level,
        });
        Steps(session, 3);
        Pointer(session, PointerEventKind.Down, new Vector2(288, 300));
        Pointer(session, PointerEventKind.Up, new Vector2(288, 300));
        return session;
    }

    public static void Pointer(GameSession session, PointerEventKind kind, Vector2 at)
    {
        session.Engine.Pointer.Enqueue(new PointerEvent(kind, at));
        session.Step(Dt);
    }

    public static void Steps(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++) session.Step(Dt);
    }
}
