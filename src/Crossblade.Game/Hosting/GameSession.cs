using System.Text;
using System.Text.Json;
using Crossblade.Game.Combatants;
using Crossblade.Game.Content;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Hosting;

/// <summary>
/// One game, ready to be stepped by a host: the content loaded, the engine made, the game scene
/// built. The window and the headless runner drive it the same way, one <see cref="Step"/> per frame.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameController.GameState _lastState;
    private int _lastLevel;
    private int _lastPlayerHP;
    private readonly AudioSystem _audio;
    private bool _disposed;

    public GameSession(GameSessionOptions options)
    {
        // A session is one launch of the game: what the game keeps for the life of the process starts afresh.
        Player.PlayerSwordInput.prevRotZ = 0f;
        Content = GameContent.Load(options.DataDirectory ?? GameContent.DefaultDataDirectory());
        Engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Log = options.Log,
            Preferences = options.Preferences,
            Screen = options.Screen,
        });
        Content.RegisterWith(Engine);
        if (options.Level.HasValue) Engine.Preferences.SetInt("Level", options.Level.Value);
        // The recording starts from what the game will see: the level option applied, nothing built yet.
        Recorder = options.Recorder;
        StateHash = options.HashState ? new GameStateHash() : null;
        Recorder?.Begin(options.Seed, Engine.Preferences, Engine.Screen);
        Unit.OnUnitDead += CountDeath;
        Engine.SceneUnloaded += OnSceneUnloaded;
        Engine.SceneBuilder = engine => GameScene.Build(engine, Content);
        Engine.LoadScene();
        _audio = AudioSystem.For(Engine);
    }

    public GameContent Content { get; }

    public Engine Engine { get; }

    public long Frames { get; private set; }

    public int EnemiesKilled { get; private set; }

    public RunOutcome Outcome { get; private set; }

    /// <summary>The frame on which the run ended, or -1.</summary>
    public long EndedAtFrame { get; private set; } = -1;

    public GameController? Controller => GameController.instance.OrNull();

    /// <summary>Records every frame of this session, when one was given in the options.</summary>
    public RunRecorder? Recorder { get; }

    /// <summary>The fingerprint of every frame so far, when the options asked for one.</summary>
    public GameStateHash? StateHash { get; }

    /// <summary>
    /// The window's keyboard focus changed (the desktop calls it once the window has had focus,
    /// and only for a person playing): out of focus, the game holds its time still and its sound
    /// quiet until the focus comes back. The hold is part of the run, so a recording keeps it.
    /// </summary>
    public void OnWindowFocusChanged(bool hasFocus)
    {
        if (hasFocus) Engine.Clock.Holds.Release(GameTimeHolds.WindowUnfocused);
        else Engine.Clock.Holds.Place(GameTimeHolds.WindowUnfocused);
    }

    public void Step(float frameTime)
    {
        // While the game is away (hidden, out of focus) its sound waits where it was, as its time does.
        _audio.Paused = GameTimeHolds.IsAway(Engine.Clock.Holds);
        Engine.Step(frameTime);
        Recorder?.CaptureFrame(frameTime, Engine.Pointer.EventsThisFrame, Engine.Screen, Engine.Clock.Holds);
        Frames++;
        StateHash?.Fold(Engine, Frames);
        var controller = Controller;
        if (controller != null && Outcome == RunOutcome.Running)
        {
            _lastState = controller.gameState;
            _lastLevel = controller.requestedLevelNumber;
            _lastPlayerHP = controller.playerCharacter.OrNull()?.GetHP() ?? 0;
            if (controller.isLevelCompleted && Outcome == RunOutcome.Running) End(RunOutcome.Completed);
        }
    }

    private void End(RunOutcome outcome)
    {
        Outcome = outcome;
        EndedAtFrame = Frames;
    }

    private void OnSceneUnloaded()
    {
        if (_lastState == GameController.GameState.FAIL && Outcome == RunOutcome.Running) End(RunOutcome.Failed);
    }

    private void CountDeath(Unit unit)
    {
        if (!unit.IsPlayer()) EnemiesKilled++;
    }

    /// <summary>One JSON line that sums the run up; frame-time figures are the host's to add.</summary>
    public string Summary(double? meanFrameMs = null, double? maxFrameMs = null)
    {
        var controller = Controller;
        // A failed run ends with the reload: sum up the run that ended, not the one just built.
        bool ended = Outcome == RunOutcome.Failed;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", ended ? _lastLevel : controller?.requestedLevelNumber ?? Engine.Preferences.GetInt("Level"));
            w.WriteString("state", (ended ? _lastState : controller?.gameState ?? GameController.GameState.NONE).ToString());
            w.WriteBoolean("completed", Outcome == RunOutcome.Completed);
            w.WriteString("outcome", Outcome.ToString());
            w.WriteNumber("money", Engine.Preferences.GetInt("Money"));
            w.WriteNumber("storedLevel", Services.PersistenceManager.GetCurrentLevel());
            w.WriteNumber("playerHP", ended ? _lastPlayerHP : controller?.playerCharacter.OrNull()?.GetHP() ?? 0);
            w.WriteNumber("enemiesKilled", EnemiesKilled);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seed", Engine.Random.Seed);
            if (StateHash != null) w.WriteString("stateHash", StateHash.ToString());
            if (meanFrameMs.HasValue) w.WriteNumber("meanFrameMs", Math.Round(meanFrameMs.Value, 4));
            if (maxFrameMs.HasValue) w.WriteNumber("maxFrameMs", Math.Round(maxFrameMs.Value, 4));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Unit.OnUnitDead -= CountDeath;
        Engine.SceneUnloaded -= OnSceneUnloaded;
    }
}
