using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// Gives the duel's blows their weight by holding the game's time: a short hit-stop when a sword
/// takes a heart or a strike is parried, and slow motion for a killing cut, from the moment the
/// killing hit's stop ends. Everything on game time stands or slows with it (the blades, the bodies,
/// the physics, the strikes' timings); the pointer is still read meanwhile, and the player's sword
/// eases on towards it by its usual rule once time runs again, never in one jump. Lengths count real
/// frame time, so a stop lasts the same in a test, headless, in the window and in a replay. With
/// reduce motion on the stops last half as long and there is no slow motion.
/// </summary>
internal sealed class BlowWeight : Component
{
    // ---- authored (seconds of real time)
    public float enemyHitStop = 0.066f;
    public float parryStop = 0.05f;
    public float playerHitStop = 0.083f;
    public float slowMotionScale = 0.3f;
    public float slowMotionLength = 0.35f;
    public float slowMotionEaseBack = 0.1f;

    // A killing cut's slow motion waits for the killing hit's stop to end.
    private bool _slowMotionWaits;

    protected override void OnEnable()
    {
        DuelEvents.Hit += OnHit;
        DuelEvents.Parried += OnParried;
        DuelEvents.Cut += OnCut;
    }

    protected override void OnDisable()
    {
        DuelEvents.Hit -= OnHit;
        DuelEvents.Parried -= OnParried;
        DuelEvents.Cut -= OnCut;
        _slowMotionWaits = false;
    }

    protected override void OnUpdate()
    {
        if (!_slowMotionWaits || Clock.Holds.IsHeld(GameTimeHolds.EnemyHitStop)) return;
        _slowMotionWaits = false;
        Clock.Holds.PlaceFor(GameTimeHolds.SlowMotion, slowMotionScale, slowMotionLength, Math.Min(slowMotionEaseBack, slowMotionLength));
    }

    private void OnHit(DuelHit hit)
    {
        if (!IsOurs()) return;
        if (hit.OnPlayer) Stop(GameTimeHolds.PlayerHitStop, playerHitStop);
        else Stop(GameTimeHolds.EnemyHitStop, enemyHitStop);
    }

    private void OnParried(DuelParry parry)
    {
        if (IsOurs()) Stop(GameTimeHolds.ParryStop, parryStop);
    }

    private void OnCut(DuelCut cut)
    {
        if (IsOurs() && slowMotionLength > 0f && !PersistenceManager.GetReduceMotion()) _slowMotionWaits = true;
    }

    private void Stop(string name, float seconds)
    {
        if (PersistenceManager.GetReduceMotion()) seconds *= 0.5f;
        if (seconds > 0f) Clock.Holds.PlaceFor(name, 0f, seconds);
    }

    // The duel's events are process-wide: only those of this component's own game are its business
    // (a game left over from before, still listening, is not the one being played).
    private bool IsOurs() => IsActiveAndEnabled && ReferenceEquals(Platform.Engine.Current, Engine);
}
