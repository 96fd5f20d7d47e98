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
    // The level being played (one lifetime of the game scene) and how it stood after its last frame.
    private GameController? _levelController;
    private bool _backPressed;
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
        options.StartupPhaseReached?.Invoke(StartupPhase.DataRead);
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
        Sword.DuelEvents.Hit += CountHit;
        Sword.DuelEvents.Parried += CountParry;
        Sword.DuelEvents.Cut += CountKill;
        Engine.SceneUnloaded += OnSceneUnloaded;
        Engine.SceneBuilder = engine => GameScene.Build(engine, Content);
        GameScene.PrepareArt();
        options.StartupPhaseReached?.Invoke(StartupPhase.ArtPainted);
        Engine.LoadScene();
        options.StartupPhaseReached?.Invoke(StartupPhase.SceneBuilt);
        _audio = AudioSystem.For(Engine);
    }

    public GameContent Content { get; }

    public Engine Engine { get; }

    public long Frames { get; private set; }

    public int EnemiesKilled { get; private set; }

    /// <summary>Hearts taken by swords over the run, the player's and the enemies'.</summary>
    public int Hits { get; private set; }

    /// <summary>Strikes parried over the run, by either side.</summary>
    public int Parries { get; private set; }

    /// <summary>Enemies the player's sword finished and the cut put away, with pieces or whole.</summary>
    public int Kills { get; private set; }

    /// <summary>How the run's first level ended (what <c>--until-end</c> waits for); Running until it has.</summary>
    public RunOutcome Outcome { get; private set; }

    /// <summary>The frame on which the first level ended, or -1.</summary>
    public long EndedAtFrame { get; private set; } = -1;

    /// <summary>Levels completed during the whole run (the built-in player goes on after a win).</summary>
    public int LevelsWon { get; private set; }

    /// <summary>Levels lost during the whole run (the fail countdown expired, or the player restarted).</summary>
    public int LevelsFailed { get; private set; }

    /// <summary>How the level played last ended: Running while it is still being played.</summary>
    public RunOutcome LastOutcome { get; private set; }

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

    /// <summary>
    /// The back key (Escape, a pad's Start) was pressed: the next step begins by closing the
    /// settings when they are open and opening them otherwise. It is part of the run, so a
    /// recording keeps it and a replay presses it at the same step.
    /// </summary>
    public void PressBack() => _backPressed = true;

    public void Step(float frameTime)
    {
        // While the game is away (hidden, out of focus) its sound waits where it was, as its time does.
        _audio.Paused = GameTimeHolds.IsAway(Engine.Clock.Holds);
        // A frame that begins on a scene built since the last one begins the next level.
        var controller = Controller;
        if (controller != null && !ReferenceEquals(controller, _levelController))
        {
            _levelController = controller;
            LastOutcome = RunOutcome.Running;
        }
        bool back = _backPressed;
        _backPressed = false;
        if (back) controller?.OnBackPressed();
        Engine.Step(frameTime);
        Recorder?.CaptureFrame(frameTime, Engine.Pointer.EventsThisFrame, Engine.Screen, Engine.Clock.Holds, back);
        Frames++;
        StateHash?.Fold(Engine, Frames);
        // After a reload at the end of this frame the controller is the next level's: the level
        // that was played keeps the figures of its last frame.
        controller = Controller;
        if (controller == null || !ReferenceEquals(controller, _levelController)) return;
        _lastState = controller.gameState;
        _lastLevel = controller.requestedLevelNumber;
        _lastPlayerHP = controller.playerCharacter.OrNull()?.GetHP() ?? 0;
        if (controller.isLevelCompleted && LastOutcome == RunOutcome.Running)
        {
            LevelsWon++;
            End(RunOutcome.Completed, Frames);
        }
    }

    private void End(RunOutcome outcome, long frame)
    {
        LastOutcome = outcome;
        if (Outcome != RunOutcome.Running) return;
        Outcome = outcome;
        EndedAtFrame = frame;
    }

    private void OnSceneUnloaded()
    {
        if (_lastState != GameController.GameState.FAIL || LastOutcome != RunOutcome.Running) return;
        LevelsFailed++;
        // The reload comes at the end of a frame that is not counted yet.
        End(RunOutcome.Failed, Frames + 1);
    }

    private void CountHit(Sword.DuelHit hit) => Hits++;

    private void CountParry(Sword.DuelParry parry) => Parries++;

    private void CountKill(Sword.DuelCut cut) => Kills++;

    private void CountDeath(Unit unit)
    {
        if (!unit.IsPlayer()) EnemiesKilled++;
    }

    /// <summary>The summary's keys for what a window's frames cost to draw.</summary>
    public static IReadOnlyList<string> DrawingKeys { get; } = new[] { "maxTriangles", "maxDrawCalls", "maxShadowTriangles", "maxShadowDrawCalls" };

    /// <summary>
    /// One JSON line that sums the run up. <c>level</c>, <c>state</c> and <c>playerHP</c> describe
    /// the level played last; <c>completed</c> and <c>outcome</c> how the first level ended (for a
    /// run of one level, how the run ended); <c>levelsWon</c>, <c>levelsFailed</c> and
    /// <c>lastOutcome</c> the run as a whole. Timings are the host's to add: every timing key ends
    /// in "Ms", so that tools comparing runs can leave them out. A window adds what its busiest
    /// frame cost to draw (<c>maxTriangles</c>, <c>maxDrawCalls</c>: the picture and the shadow map
    /// together) and what the shadow map alone took at most (<c>maxShadowTriangles</c>,
    /// <c>maxShadowDrawCalls</c>), named in <see cref="DrawingKeys"/>, which a run without a window
    /// does not have and a comparison of a window run with its headless replay leaves out.
    /// </summary>
    public string Summary(FrameTimes? times = null, RenderLoad? load = null)
    {
        var controller = Controller;
        // A level that ended with a reload (a failure, or the next level taken after a win) is the
        // one to sum up, not the one just built and not yet played.
        bool reloaded = _levelController != null && !ReferenceEquals(controller, _levelController);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("level", reloaded ? _lastLevel : controller?.requestedLevelNumber ?? Engine.Preferences.GetInt("Level"));
            w.WriteString("state", (reloaded ? _lastState : controller?.gameState ?? GameController.GameState.NONE).ToString());
            w.WriteBoolean("completed", Outcome == RunOutcome.Completed);
            w.WriteString("outcome", Outcome.ToString());
            w.WriteNumber("levelsWon", LevelsWon);
            w.WriteNumber("levelsFailed", LevelsFailed);
            w.WriteString("lastOutcome", LastOutcome.ToString());
            w.WriteNumber("money", Engine.Preferences.GetInt("Money"));
            w.WriteNumber("storedLevel", Services.PersistenceManager.GetCurrentLevel());
            w.WriteNumber("playerHP", reloaded ? _lastPlayerHP : controller?.playerCharacter.OrNull()?.GetHP() ?? 0);
            w.WriteNumber("enemiesKilled", EnemiesKilled);
            w.WriteNumber("hits", Hits);
            w.WriteNumber("parries", Parries);
            w.WriteNumber("kills", Kills);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seed", Engine.Random.Seed);
            if (StateHash != null) w.WriteString("stateHash", StateHash.ToString());
            if (times is { } t)
            {
                w.WriteNumber("meanFrameMs", Math.Round(t.MeanFrameMs, 4));
                w.WriteNumber("maxFrameMs", Math.Round(t.MaxFrameMs, 4));
                w.WriteNumber("meanStepMs", Math.Round(t.MeanStepMs, 4));
                w.WriteNumber("maxStepMs", Math.Round(t.MaxStepMs, 4));
            }
            if (load is { } l)
            {
                w.WriteNumber(DrawingKeys[0], l.MaxTriangles);
                w.WriteNumber(DrawingKeys[1], l.MaxDrawCalls);
                w.WriteNumber(DrawingKeys[2], l.MaxShadowTriangles);
                w.WriteNumber(DrawingKeys[3], l.MaxShadowDrawCalls);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Unit.OnUnitDead -= CountDeath;
        Sword.DuelEvents.Hit -= CountHit;
        Sword.DuelEvents.Parried -= CountParry;
        Sword.DuelEvents.Cut -= CountKill;
        Engine.SceneUnloaded -= OnSceneUnloaded;
    }
}
