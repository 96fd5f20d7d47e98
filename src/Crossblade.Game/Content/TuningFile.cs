using Crossblade.Game.Data;

namespace Crossblade.Game.Content;

/// <summary>Reads and checks data/tuning.json.</summary>
public static class TuningFile
{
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
        r.OnlyKnown(root, "", "gameController", "playCam", "stageCam", "player");
        var t = new GameTuning();

        if (r.TryGet(root, "", "gameController", true, out var gc) && r.IsObject(gc, "gameController"))
        {
            const string p = "gameController";
            r.OnlyKnown(gc, p, "maxLevel", "resetFromLevelOnStart", "cpiVideoMode", "hideEnemyHUDs", "enemySpawnRange", "attackFollowOffset", "attackMissedFollowOffset");
            t.MaxLevel = r.Int(gc, p, "maxLevel", t.MaxLevel, required: true, min: 1);
            t.ResetFromLevelOnStart = r.Int(gc, p, "resetFromLevelOnStart", 0, min: 0);
            t.CpiVideoMode = r.Bool(gc, p, "cpiVideoMode", false);
            t.HideEnemyHUDs = r.Bool(gc, p, "hideEnemyHUDs", false);
            t.EnemySpawnRange = r.Vector2(gc, p, "enemySpawnRange", t.EnemySpawnRange);
            if (t.EnemySpawnRange.X < 0 || t.EnemySpawnRange.Y < 0)
                r.Problem(JsonReader.Join(p, "enemySpawnRange"), "half-extents cannot be negative");
            t.AttackFollowOffset = r.Vector3(gc, p, "attackFollowOffset", t.AttackFollowOffset);
            t.AttackMissedFollowOffset = r.Vector3(gc, p, "attackMissedFollowOffset", t.AttackMissedFollowOffset);
        }
        if (r.TryGet(root, "", "playCam", false, out var pc) && r.IsObject(pc, "playCam"))
        {
            r.OnlyKnown(pc, "playCam", "followOffset", "lookAtOffset", "fieldOfView");
            t.PlayCamFollowOffset = r.Vector3(pc, "playCam", "followOffset", t.PlayCamFollowOffset);
            t.PlayCamLookAtOffset = r.Vector3(pc, "playCam", "lookAtOffset", t.PlayCamLookAtOffset);
            t.PlayCamFieldOfView = r.Float(pc, "playCam", "fieldOfView", t.PlayCamFieldOfView, min: 10f, max: 120f);
        }
        if (r.TryGet(root, "", "stageCam", false, out var sc) && r.IsObject(sc, "stageCam"))
        {
            r.OnlyKnown(sc, "stageCam", "followOffset", "fieldOfView");
            t.StageCamFollowOffset = r.Vector3(sc, "stageCam", "followOffset", t.StageCamFollowOffset);
            t.StageCamFieldOfView = r.Float(sc, "stageCam", "fieldOfView", t.StageCamFieldOfView, min: 10f, max: 120f);
        }
        if (r.TryGet(root, "", "player", false, out var pl) && r.IsObject(pl, "player"))
        {
            r.OnlyKnown(pl, "player", "maxHP", "walkSpeed");
            t.PlayerMaxHP = r.Int(pl, "player", "maxHP", t.PlayerMaxHP, min: 1, max: 20);
            t.PlayerWalkSpeed = r.Float(pl, "player", "walkSpeed", t.PlayerWalkSpeed, min: 0.1f, max: 50f);
        }
        return t;
    }
}
