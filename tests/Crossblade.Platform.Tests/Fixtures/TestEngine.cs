using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Tests.Fixtures;

/// <summary>Small builders for headless engines stepped at a fixed frame time.</summary>
public static class TestEngine
{
    public const float Frame = 1f / 60f;

    public static Engine Create() => new(new EngineOptions { Seed = 7 });

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds.</summary>
    public static void Run(this Engine engine, int frames, float frameTime = Frame)
    {
        for (int i = 0; i < frames; i++) engine.Step(frameTime);
    }

    /// <summary>Steps until <paramref name="done"/> holds, failing after <paramref name="limit"/> frames; returns the frames run.</summary>
    public static int RunUntil(this Engine engine, Func<bool> done, int limit = 10_000, float frameTime = Frame)
    {
        for (int i = 1; i <= limit; i++)
        {
            engine.Step(frameTime);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"Condition not met within {limit} frames.");
    }

    /// <summary>A live root node carrying an <see cref="IdleComponent"/>.</summary>
    public static IdleComponent Host(this Engine engine, string name = "Host") =>
        engine.Scene.CreateNode(name).AddComponent<IdleComponent>();
}
