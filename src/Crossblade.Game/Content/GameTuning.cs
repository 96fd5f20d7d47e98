using System.Numerics;

namespace Crossblade.Game.Content;

/// <summary>The authored numbers of the game scene (data/tuning.json).</summary>
public sealed class GameTuning
{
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
}
