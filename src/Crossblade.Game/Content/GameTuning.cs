using System.Numerics;

namespace Crossblade.Game.Content;

/// <summary>The authored numbers of the game scene (data/tuning.json).</summary>
public sealed class GameTuning
{
    /// <summary>
    /// The highest level a run can be reset to: the highest number a level file can carry, its
    /// name holding at most nine digits (Level-999999999.json).
    /// </summary>
    public const int HighestLevelNumber = 999_999_999;

    // game controller
    public int MaxLevel { get; set; } = 3;
    public int ResetFromLevelOnStart { get; set; }
    public bool CpiVideoMode { get; set; }
    public bool HideEnemyHUDs { get; set; }
    public Vector2 EnemySpawnRange { get; set; } = new(2f, 2f);
    public Vector3 AttackFollowOffset { get; set; } = new(0f, 2.0f, -2.6f);
    public Vector3 AttackMissedFollowOffset { get; set; } = new(0f, 3.2f, -5.0f);

    // gameplay camera
    public Vector3 PlayCamFollowOffset { get; set; } = new(0f, 2.4f, -3.6f);
    public Vector3 PlayCamLookAtOffset { get; set; } = new(0f, 0f, 3f);
    public float PlayCamFieldOfView { get; set; } = 60f;
    public Vector3 StageCamFollowOffset { get; set; } = new(0f, 6f, -8f);
    public float StageCamFieldOfView { get; set; } = 50f;

    // player
    public int PlayerMaxHP { get; set; } = 3;
    public float PlayerWalkSpeed { get; set; } = 3.5f;
    public float PlayerAttackRange { get; set; } = 2.2f;
    public float PlayerPathInterval { get; set; } = 0.5f;
    public float PlayerEnemyChangeWait { get; set; } = 1f;
    public float PlayerLookAtSpeed { get; set; } = 6f;
    public float PlayerParabolaHeight { get; set; } = 1.5f;
    public float PlayerCurveSpeed { get; set; } = 6f;
    public Player.OffMeshLinkMoveMethod PlayerJumpMethod { get; set; } = Player.OffMeshLinkMoveMethod.Parabola;

    /// <summary>The points of <see cref="PlayerJumpCurve"/> when the tuning names none: a round arc 1.5 high.</summary>
    public static readonly Vector2[] DefaultJumpCurve = { new(0f, 0f), new(0.5f, 1.5f), new(1f, 0f) };

    /// <summary>The Curve motion's height above the straight line across a link, by the share of the crossing done (0 to 1).</summary>
    public Platform.Maths.ResponseCurve PlayerJumpCurve { get; set; } = Platform.Maths.ResponseCurve.Through(DefaultJumpCurve);

    // steering
    public float SwordCenterRadius { get; set; } = 1.1f;
    public float CameraSwordZ { get; set; } = 5f;
    public float CameraSwordZOffsetMax { get; set; } = -4f;
    public float SwordMinY { get; set; } = 0.2f;

    public SwordTuning Sword { get; } = new();

    public WeightTuning Weight { get; } = new();

    public CameraMotionTuning CameraMotion { get; } = new();

    /// <summary>The most pieces of cut bodies at once; past it the oldest go first.</summary>
    public int LivePieceCap { get; set; } = 24;

    // enemies
    public float EnemyWalkSpeed { get; set; } = 2.2f;
    public float EnemyAttackPeriod { get; set; } = 2.6f;
    public float EnemySightRange { get; set; } = 2.6f;

    // effects
    /// <summary>The most particles alive at once; past it the bursts that have played longest lose theirs first.</summary>
    public int MaxLiveParticles { get; set; } = 400;
}
