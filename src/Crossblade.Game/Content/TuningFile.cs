using Crossblade.Game.Data;

namespace Crossblade.Game.Content;

/// <summary>Reads and checks data/tuning.json.</summary>
public static class TuningFile
{
    /// <summary>The greatest <c>maxLevel</c> [10]: every level up to it needs a file, and the random fallback picks among them.</summary>
    public const int MaxLevels = 1000;

    /// <summary>
    /// The greatest half-extent of the spawn rectangle [2]: an enemy spawned farther than this from
    /// its spawn centre may land beyond the reach of the navigation mesh, stand there for ever, and
    /// keep the level from ending.
    /// </summary>
    public const float MaxSpawnRange = Platform.Navigation.NavMeshAgent.PlacementSearchDistance;

    /// <summary>The greatest distance of a camera's offset on each axis [8].</summary>
    public const float MaxCameraOffset = 100f;

    /// <summary>The most live particles the tuning may allow [400]: a hundred thousand is already more than a frame can draw.</summary>
    public const int MaxLiveParticles = 100_000;

    /// <summary>The tuning, or null when the file has any problem.</summary>
    public static GameTuning? Read(string path, string displayName, List<DataProblem> problems)
    {
        int before = problems.Count;
        var tuning = ReadWhatCanBeRead(path, displayName, problems);
        return problems.Count == before ? tuning : null;
    }

    /// <summary>Whatever the file says where it is readable, defaults elsewhere; null when it is not JSON.</summary>
    public static GameTuning? ReadWhatCanBeRead(string path, string displayName, List<DataProblem> problems)
    {
        using var doc = JsonReader.Parse(path, displayName, problems);
        if (doc == null) return null;
        var r = new JsonReader(displayName, problems);
        var root = doc.RootElement;
        if (!r.IsObject(root, "")) return null;
        r.OnlyKnown(root, "", "gameController", "playCam", "stageCam", "player", "input", "sword", "enemy", "effects");
        var t = new GameTuning();

        if (r.TryGet(root, "", "gameController", true, out var gc) && r.IsObject(gc, "gameController"))
        {
            const string p = "gameController";
            r.OnlyKnown(gc, p, "maxLevel", "resetFromLevelOnStart", "cpiVideoMode", "hideEnemyHUDs", "enemySpawnRange", "attackFollowOffset", "attackMissedFollowOffset");
            t.MaxLevel = r.Int(gc, p, "maxLevel", t.MaxLevel, required: true, min: 1, max: MaxLevels);
            t.ResetFromLevelOnStart = r.Int(gc, p, "resetFromLevelOnStart", 0, min: 0, max: GameTuning.HighestLevelNumber);
            t.CpiVideoMode = r.Bool(gc, p, "cpiVideoMode", false);
            t.HideEnemyHUDs = r.Bool(gc, p, "hideEnemyHUDs", false);
            t.EnemySpawnRange = r.Vector2(gc, p, "enemySpawnRange", t.EnemySpawnRange, min: 0f, max: MaxSpawnRange);
            t.AttackFollowOffset = r.Vector3(gc, p, "attackFollowOffset", t.AttackFollowOffset, -MaxCameraOffset, MaxCameraOffset);
            t.AttackMissedFollowOffset = r.Vector3(gc, p, "attackMissedFollowOffset", t.AttackMissedFollowOffset, -MaxCameraOffset, MaxCameraOffset);
        }
        if (r.TryGet(root, "", "playCam", false, out var pc) && r.IsObject(pc, "playCam"))
        {
            r.OnlyKnown(pc, "playCam", "followOffset", "lookAtOffset", "fieldOfView");
            t.PlayCamFollowOffset = r.Vector3(pc, "playCam", "followOffset", t.PlayCamFollowOffset, -MaxCameraOffset, MaxCameraOffset);
            t.PlayCamLookAtOffset = r.Vector3(pc, "playCam", "lookAtOffset", t.PlayCamLookAtOffset, -MaxCameraOffset, MaxCameraOffset);
            t.PlayCamFieldOfView = r.Float(pc, "playCam", "fieldOfView", t.PlayCamFieldOfView, min: 10f, max: 120f);
        }
        if (r.TryGet(root, "", "stageCam", false, out var sc) && r.IsObject(sc, "stageCam"))
        {
            r.OnlyKnown(sc, "stageCam", "followOffset", "fieldOfView");
            t.StageCamFollowOffset = r.Vector3(sc, "stageCam", "followOffset", t.StageCamFollowOffset, -MaxCameraOffset, MaxCameraOffset);
            t.StageCamFieldOfView = r.Float(sc, "stageCam", "fieldOfView", t.StageCamFieldOfView, min: 10f, max: 120f);
        }
        if (r.TryGet(root, "", "player", false, out var pl) && r.IsObject(pl, "player"))
        {
            const string p = "player";
            r.OnlyKnown(pl, p, "maxHP", "walkSpeed", "attackRangeRadius", "pathNavigationInterval", "enemyChangeWaitPeriod", "lookAtSpeed", "parabolaHeight", "curveSpeed", "jumpMethod");
            t.PlayerMaxHP = r.Int(pl, p, "maxHP", t.PlayerMaxHP, min: 1, max: 20);
            t.PlayerWalkSpeed = r.Float(pl, p, "walkSpeed", t.PlayerWalkSpeed, min: 0.1f, max: 50f);
            t.PlayerAttackRange = r.Float(pl, p, "attackRangeRadius", t.PlayerAttackRange, min: 0.1f, max: 20f);
            t.PlayerPathInterval = r.Float(pl, p, "pathNavigationInterval", t.PlayerPathInterval, min: 0f, max: 10f);
            t.PlayerEnemyChangeWait = r.Float(pl, p, "enemyChangeWaitPeriod", t.PlayerEnemyChangeWait, min: 0f, max: 10f);
            t.PlayerLookAtSpeed = r.Float(pl, p, "lookAtSpeed", t.PlayerLookAtSpeed, min: 0f, max: 1000f);
            t.PlayerParabolaHeight = r.Float(pl, p, "parabolaHeight", t.PlayerParabolaHeight, min: 0f, max: 20f);
            // A jump crossed at no speed would never end.
            t.PlayerCurveSpeed = r.Float(pl, p, "curveSpeed", t.PlayerCurveSpeed, min: 0.01f, max: 100f);
            string? method = r.String(pl, p, "jumpMethod");
            if (method != null)
            {
                if (Enum.TryParse<Player.OffMeshLinkMoveMethod>(method, ignoreCase: false, out var m) && Enum.IsDefined(m) && !int.TryParse(method, out _)) t.PlayerJumpMethod = m;
                else r.Problem(JsonReader.Join(p, "jumpMethod"), $"expected \"Teleport\", \"NormalSpeed\", \"Parabola\" or \"Curve\", found \"{method}\"");
            }
        }
        if (r.TryGet(root, "", "input", false, out var input) && r.IsObject(input, "input"))
        {
            const string p = "input";
            r.OnlyKnown(input, p, "swordCenterRadius", "cameraSwordZ", "cameraSwordZOffsetMax", "minY");
            t.SwordCenterRadius = r.Float(input, p, "swordCenterRadius", t.SwordCenterRadius, min: 0.05f, max: 10f);
            t.CameraSwordZ = r.Float(input, p, "cameraSwordZ", t.CameraSwordZ, min: 0.1f, max: 100f);
            t.CameraSwordZOffsetMax = r.Float(input, p, "cameraSwordZOffsetMax", t.CameraSwordZOffsetMax, min: -100f, max: 100f);
            t.SwordMinY = r.Float(input, p, "minY", t.SwordMinY, min: 0f, max: 10f);
        }
        if (r.TryGet(root, "", "enemy", false, out var en) && r.IsObject(en, "enemy"))
        {
            const string p = "enemy";
            r.OnlyKnown(en, p, "walkSpeed", "attackPeriod", "sightRangeRadius");
            t.EnemyWalkSpeed = r.Float(en, p, "walkSpeed", t.EnemyWalkSpeed, min: 0f, max: 50f);
            t.EnemyAttackPeriod = r.Float(en, p, "attackPeriod", t.EnemyAttackPeriod, min: 0.1f, max: 60f);
            t.EnemySightRange = r.Float(en, p, "sightRangeRadius", t.EnemySightRange, min: 0f, max: 100f);
        }
        if (r.TryGet(root, "", "sword", false, out var sw) && r.IsObject(sw, "sword"))
        {
            const string p = "sword";
            var st = t.Sword;
            r.OnlyKnown(sw, p, "impactMultiplier", "attackMissConfuseTime", "playerDefenseSpeed", "playerConfusedSpeed", "playerTurnBackIdleSpeed", "playerAttackSpeed", "enemyGuardSpeed", "enemyPhase1Speed", "enemyPhase2Speed");
            st.ImpactMultiplier = r.Float(sw, p, "impactMultiplier", st.ImpactMultiplier, min: 0f, max: 1000f);
            st.AttackMissConfuseTime = r.Float(sw, p, "attackMissConfuseTime", st.AttackMissConfuseTime, min: 0f, max: 10f);
            st.PlayerDefenseSpeed = r.Float(sw, p, "playerDefenseSpeed", st.PlayerDefenseSpeed, min: 0f, max: 1000f);
            st.PlayerConfusedSpeed = r.Float(sw, p, "playerConfusedSpeed", st.PlayerConfusedSpeed, min: 0f, max: 1000f);
            st.PlayerTurnBackIdleSpeed = r.Float(sw, p, "playerTurnBackIdleSpeed", st.PlayerTurnBackIdleSpeed, min: 0f, max: 1000f);
            st.PlayerAttackSpeed = r.Float(sw, p, "playerAttackSpeed", st.PlayerAttackSpeed, min: 0f, max: 1000f);
            st.EnemyGuardSpeed = r.Float(sw, p, "enemyGuardSpeed", st.EnemyGuardSpeed, min: 0f, max: 1000f);
            st.EnemyPhase1Speed = r.Float(sw, p, "enemyPhase1Speed", st.EnemyPhase1Speed, min: 0f, max: 1000f);
            st.EnemyPhase2Speed = r.Float(sw, p, "enemyPhase2Speed", st.EnemyPhase2Speed, min: 0f, max: 1000f);
        }
        if (r.TryGet(root, "", "effects", false, out var fx) && r.IsObject(fx, "effects"))
        {
            const string p = "effects";
            r.OnlyKnown(fx, p, "maxLiveParticles");
            t.MaxLiveParticles = r.Int(fx, p, "maxLiveParticles", t.MaxLiveParticles, min: 1, max: MaxLiveParticles);
        }
        return t;
    }
}
