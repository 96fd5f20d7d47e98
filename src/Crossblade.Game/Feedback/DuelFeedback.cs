using System.Numerics;
using Crossblade.Game.Art;
using Crossblade.Game.Combatants;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// What the duel shows of its exchanges, beyond the referee's own effects. It listens to
/// <see cref="DuelEvents"/> and presents:
/// a parry with a glint of light where the blades met, both blades flashing and stars over the head
/// of an enemy thrown back; a hit on an enemy with its body flashing white, a smaller glint and a
/// ring of white sparks; a hit on the player with red at the edges of the screen; a cut with a
/// streak of light along it, the pieces flashing on and their cut faces glowing hot and cooling;
/// and, before every enemy strike, its blade glowing and the band it will sweep.
/// </summary>
/// <remarks>
/// Everything here is for the eye only: it reads the game and never changes it, and its bursts draw
/// from a random source of its own, so a run plays the same with it or without it. Times are game
/// time. A player who has asked for less motion sees no more than three flashes a second
/// (<see cref="FlashLimiter"/>); what would flash beyond that is left out.
/// </remarks>
internal sealed class DuelFeedback : Component
{
    // A different stream from the game's, from the same seed.
    private const int RandomStream = 0x2545F491;

    // A bite's glint beside a clash's.
    private const float BiteGlint = 0.55f;

    // ---- authored
    public PostProcessVolume? postProcessVolume;

    private readonly FlashLimiter _limiter = new();
    private RendererFlashes _flashes = null!;
    private HitVignette _vignette = null!;
    private ClashGlints _glints = null!;
    private FeedbackBursts _biteSparks = null!;
    private FeedbackBursts _clashSparks = null!;
    private CutSlashes _slashes = null!;
    private CapGlows _capGlows = null!;
    private StrikeTelegraphs _telegraphs = null!;
    private StaggerMarks _stagger = null!;
    private Action<DuelHit>? _onHit;
    private Action<DuelParry>? _onParried;
    private Action<DuelCut>? _onCut;

    // When and whether the last killing hit flashed, so that its cut carries the same flash on.
    private EnemyCharacter? _lastKilled;
    private double _lastKilledAt;

    public FlashLimiter Limiter => _limiter;

    public RendererFlashes Flashes => _flashes;

    public HitVignette Vignette => _vignette;

    public CutSlashes Slashes => _slashes;

    public CapGlows CapGlows => _capGlows;

    public StrikeTelegraphs Telegraphs => _telegraphs;

    public StaggerMarks Stagger => _stagger;

    /// <summary>The glints where blades meet and bite.</summary>
    public ClashGlints Glints => _glints;

    /// <summary>The sparks where the player's blade bites.</summary>
    public FeedbackBursts BiteSparks => _biteSparks;

    /// <summary>The clash's sparks where the recoiling sword has no miss effect of its own (the player's).</summary>
    public FeedbackBursts ClashSparks => _clashSparks;

    protected override void OnCreate()
    {
        var random = new GameRandom(Engine.Random.Seed ^ RandomStream);
        _flashes = new RendererFlashes(24);
        _vignette = new HitVignette(postProcessVolume?.Profile.Vignette);
        _glints = new ClashGlints(Node, 4);
        _biteSparks = new FeedbackBursts(Node, "BiteSparks", SparkRecipes.BiteSparks, 4, random);
        _clashSparks = new FeedbackBursts(Node, "ClashSparks", SparkRecipes.ClashSparks, 2, random);
        _slashes = new CutSlashes(Node, 3);
        _capGlows = new CapGlows(12);
        _telegraphs = new StrikeTelegraphs(Node, 8, _flashes);
        _stagger = new StaggerMarks(Node, 3);
        _onHit = OnHit;
        _onParried = OnParried;
        _onCut = OnCut;
    }

    protected override void OnEnable()
    {
        DuelEvents.Hit += _onHit;
        DuelEvents.Parried += _onParried;
        DuelEvents.Cut += _onCut;
    }

    protected override void OnDisable()
    {
        DuelEvents.Hit -= _onHit;
        DuelEvents.Parried -= _onParried;
        DuelEvents.Cut -= _onCut;
    }

    // The light of a blow (flashes, the red edges, the slash, glints, glowing faces) plays on the
    // frames' own time, so it shows at once through the hit-stop that holds the fight still and is
    // not stretched by the slow motion; only a pause (the settings, the game away) stops it. What
    // follows the fight itself (warnings of strikes, a stagger as long as the sword is off) keeps
    // to game time.
    private double _lightTime;

    private double LightTime => _lightTime;

    protected override void OnLateUpdate()
    {
        double now = Clock.Time;
        if (!GameTimeHolds.IsPaused(Clock.Holds)) _lightTime += Clock.UnscaledDeltaTime;
        double light = LightTime;
        var eye = Eye();
        // Flashes first: a blade that flashes keeps its flash over its strike warning.
        _flashes.Advance(light);
        var controller = GameController.instance.OrNull();
        _telegraphs.Advance(now, controller?.GetCurrentWave()?.activeEnemies);
        _vignette.Advance(light);
        _slashes.Advance(light, eye);
        _glints.Advance(light, eye);
        _capGlows.Advance(light);
        _stagger.Advance(now, eye);
    }

    private bool MayFlash() => _limiter.Allow(Clock.RealTime, PersistenceManager.GetReduceMotion());

    // The duel's events are process-wide; a game left behind without being taken down (a finished
    // test's) must not show the exchanges of the game that runs now.
    private bool IsCurrentGame() => ReferenceEquals(Platform.Engine.Current, Engine);

    private void OnHit(DuelHit hit)
    {
        if (!IsCurrentGame()) return;
        double now = LightTime;
        bool flash = MayFlash();
        if (hit.OnPlayer)
        {
            if (flash) _vignette.Play(now, hit.Lethal);
            return;
        }
        if (hit.Victim is not EnemyCharacter enemy) return;
        var turn = hit.Impact.LengthSquared() > 1e-8f ? MathX.LookRotation(hit.Impact, Vector3.UnitY) : Quaternion.Identity;
        _biteSparks.Play(hit.Point, turn);
        if (!flash) return;
        _glints.Play(hit.Point, 0.4f, BiteGlint, now, Eye());
        _flashes.Flash(enemy.cutMeshTarget, FeedbackLooks.BodyFlash, now, FeedbackLooks.BodyFlashHold, FeedbackLooks.BodyFlashLength, now);
        if (hit.Lethal)
        {
            _lastKilled = enemy;
            _lastKilledAt = now;
        }
    }

    private void OnParried(DuelParry parry)
    {
        if (!IsCurrentGame()) return;
        double now = LightTime;
        // The referee throws the recoiling sword's miss effect; the player's sword has none, and
        // its parried swing should throw sparks all the same.
        if (parry.Recoiling.missFX == null) _clashSparks.Play(parry.Point, Quaternion.Identity);
        if (MayFlash())
        {
            _glints.Play(parry.Point, 0.2f, 1f, now, Eye());
            FlashBlade(parry.Recoiling, now);
            FlashBlade(parry.Other, now);
        }
        // An enemy thrown back shows it over its head for as long as its sword is off.
        if (!parry.PlayerRecoils && parry.Recoiling.ownerEnemyCharacter.OrNull() is { } enemy)
            _stagger.Play(enemy, parry.Recoiling.attackMissConfuseTime, Clock.Time, Eye());
    }

    private void OnCut(DuelCut cut)
    {
        if (!IsCurrentGame()) return;
        double now = LightTime;
        bool flash = MayFlash();
        // The pieces take up the body's flash where the killing hit left it.
        double flashStart = ReferenceEquals(_lastKilled, cut.Enemy) ? _lastKilledAt : now;
        bool bodyFlashed = ReferenceEquals(_lastKilled, cut.Enemy);
        _lastKilled = null;
        for (int i = 0; i < cut.Pieces.Count; i++)
        {
            var piece = cut.Pieces[i];
            if (!piece.IsPresent()) continue;
            if (flash && bodyFlashed)
                _flashes.Flash(piece.GetComponent<MeshRenderer>(), FeedbackLooks.BodyFlash, flashStart, FeedbackLooks.BodyFlashHold, FeedbackLooks.BodyFlashLength, now);
            _capGlows.Add(piece, now);
        }
        if (flash) _slashes.Play(cut.Point, SlashDirection(cut), now, Eye());
    }

    /// <summary>
    /// Along the swing, as it lies in the cut's plane; across the view where the blade did not move.
    /// A body put away whole may come with no usable plane: then along the swing, or level across the view.
    /// </summary>
    private Vector3 SlashDirection(in DuelCut cut)
    {
        var normal = cut.Plane.Normal;
        if (!IsFinite(normal) || normal.LengthSquared() < 1e-8f) normal = Vector3.Zero;
        var swing = cut.Sword.IsPresent() ? cut.Sword.velocity : Vector3.Zero;
        if (!IsFinite(swing)) swing = Vector3.Zero;
        var along = swing - Vector3.Dot(swing, normal) * normal;
        if (along.LengthSquared() > 1e-8f) return along;
        var view = Eye() - cut.Point;
        along = Vector3.Cross(normal, view);
        if (along.LengthSquared() > 1e-8f) return along;
        along = Vector3.Cross(view, Vector3.UnitY);
        return along.LengthSquared() > 1e-8f ? along : Vector3.UnitX;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void FlashBlade(SwordController? sword, double now)
    {
        if (!sword.IsPresent()) return;
        _flashes.Flash(sword!.Node.GetComponentInChildren<MeshRenderer>(), FeedbackLooks.BladeFlash, now, FeedbackLooks.BladeFlashHold, FeedbackLooks.BladeFlashLength, now);
    }

    private Vector3 Eye()
    {
        var camera = CameraBrain.For(Engine).FindMain(Engine);
        return camera != null ? camera.Node.Position : Node.Position + new Vector3(0f, 2f, -4f);
    }
}
