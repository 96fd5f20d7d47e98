using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Flow;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// Gives what happens its sound, through the audio manager and so into the effects group: the
/// clang of a parry, the thud of a hit (deeper when it is the player who is hit), the slice of the
/// killing cut, a whoosh for a fast swing of the player's sword or of the duelled enemy's (louder
/// and higher the faster it goes), the jingle of a won level and the sting of a lost one. The
/// death of an enemy is its own sound, played by the unit.
/// </summary>
internal sealed class EventSounds : Component
{
    // ---- authored
    /// <summary>The speed of a blade, in units per second of real time, from which its swing whooshes.</summary>
    public float whooshSpeed = 8f;
    /// <summary>The speed at which the whoosh is loudest and highest.</summary>
    public float whooshFullSpeed = 90f;
    /// <summary>The shortest time between two whooshes of one sword, in seconds of real time.</summary>
    public float whooshInterval = 0.25f;

    private const float QuietestWhoosh = 0.35f;
    private const float LowestWhooshPitch = 0.85f;
    private const float HighestWhooshPitch = 1.25f;

    // The frame whose hit has been heard: two hearts taken in one frame are one blow to the ear.
    private long _hitHeardInFrame = -1;
    private SwingWatch _playerSwing;
    private SwingWatch _enemySwing;
    private bool _won;
    private bool _failed;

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
    }

    private void OnHit(DuelHit hit)
    {
        if (!InThisGame(hit.Attacker) || Clock.FrameCount == _hitHeardInFrame) return;
        _hitHeardInFrame = Clock.FrameCount;
        if (hit.OnPlayer) AudioManager.PlaySound(GameSounds.Hit, 1f, 0.8f);
        // The killing hit gives way to the slice and the groan that come with it, so that the
        // three together keep clear of the mix's ceiling.
        else AudioManager.PlaySound(GameSounds.Hit, hit.Lethal ? 0.8f : 0.85f);
    }

    private void OnParried(DuelParry parry)
    {
        if (InThisGame(parry.Recoiling)) AudioManager.PlaySound(GameSounds.Parry);
    }

    private void OnCut(DuelCut cut)
    {
        if (InThisGame(cut.Sword)) AudioManager.PlaySound(GameSounds.Slice);
    }

    // The duel's notifications are process-wide, and a game whose scene was never torn down (a
    // session ended without unloading) would still be listening: each game hears only its own.
    private bool InThisGame(Component sword) => ReferenceEquals(sword.Node.Scene, Node.Scene);

    // After the updates, when every sword has made this frame's move.
    protected override void OnLateUpdate()
    {
        var controller = GameController.instance.OrNull();
        if (controller == null) return;
        // The level's end is heard once, as it comes.
        if (controller.isLevelCompleted && !_won) AudioManager.PlaySound(GameSounds.Win);
        _won = controller.isLevelCompleted;
        bool failed = controller.gameState == GameController.GameState.FAIL;
        if (failed && !_failed) AudioManager.PlaySound(GameSounds.Fail);
        _failed = failed;

        var player = controller.playerCharacter.OrNull();
        Watch(ref _playerSwing, player?.swordController.OrNull(), 1f);
        // The enemy's strike is a little lower and quieter: it comes from further off.
        Watch(ref _enemySwing, player?.targetEnemy.OrNull()?.swordController.OrNull(), 0.9f);
    }

    // A sword whooshes as its speed rises past the threshold, once per swing.
    private void Watch(ref SwingWatch watch, SwordController? sword, float pitch)
    {
        if (!ReferenceEquals(sword, watch.Sword)) watch = new SwingWatch { Sword = sword, LastWhoosh = double.NegativeInfinity };
        float dt = Clock.UnscaledDeltaTime;
        if (sword == null || !(dt > 0f)) return;
        float speed = sword.velocity.Length() / dt;
        bool fast = speed >= whooshSpeed;
        double now = Clock.RealTime;
        if (fast && !watch.Fast && now - watch.LastWhoosh >= whooshInterval)
        {
            float strength = Math.Clamp((speed - whooshSpeed) / MathF.Max(whooshFullSpeed - whooshSpeed, 1e-3f), 0f, 1f);
            float volume = QuietestWhoosh + (1f - QuietestWhoosh) * strength;
            float speedPitch = LowestWhooshPitch + (HighestWhooshPitch - LowestWhooshPitch) * strength;
            AudioManager.PlaySound(GameSounds.Whoosh, volume, pitch * speedPitch);
            watch.LastWhoosh = now;
        }
        watch.Fast = fast;
    }

    private struct SwingWatch
    {
        public SwordController? Sword;
        public bool Fast;
        public double LastWhoosh;
    }
}
