/*
 * Turns the tuning JSON into a GameTuning, checking its numbers against ranges and adding what is
 * wrong to the caller's problem list. Read is the strict way in: it runs ReadWhatCanBeRead and
 * gives the result up if that added a problem. ReadWhatCanBeRead goes through the sections in turn
 * with one JsonReader and carries on after a bad value, so a single run can report several
 * mistakes. The jump curve, the weight and the camera motion have helpers of their own. The
 * GameTuning begins with its defaults and is overwritten section by section, and nothing is kept
 * between calls.
 */
using System.Text.Json;
using Crossblade.Game.Data;

namespace Crossblade.Game.Content;

/// <summary>Reads and checks data/tuning.json.</summary>
internal static class TuningFile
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

    /// <summary>The longest hit-stop [0.083]: longer, a blow stops the fight rather than lands in it.</summary>
    public const float MaxHitStop = 0.5f;

    /// <summary>The longest slow motion and camera motion [0.5], in seconds.</summary>
    public const float MaxMotionLength = 2f;
    /// <summary>The most live particles the tuning may allow [400]: a hundred thousand is already more than a frame can draw.</summary>
    public const int MaxLiveParticles = 100_000;

    /// <summary>The tuning, or null when the file has any problem.</summary>
    public static GameTuning? Read(string path, string displayName, List<DataProblem> problems)
    {
        // The list may already hold problems from elsewhere, so only its growth counts: with 2
        // entries before and 2 after, the tuning is returned; with 3 after, it is not.
        int before = problems.Count;
        var tuning = ReadWhatCanBeRead(path, displayName, problems);
        return problems.Count == before ? tuning : null;
    }

    /// <summary>Whatever the file says where it is readable, defaults elsewhere; null when it is not JSON.</summary>
    public static GameTuning? ReadWhatCanBeRead(string path, string displayName, List<DataProblem> problems)
    {
        // The parsed document is disposed when the method returns, and its elements go with it, so
        // each value has to be copied into the tuning before then.
        using var doc = JsonReader.Parse(path, displayName, problems);
        if (doc == null) return null;
        var r = new JsonReader(displayName, problems);
        var root = doc.RootElement;
        if (!r.IsObject(root, "")) return null;
        // These names mirror the sections read below. A new section belongs in both places, and
        // the same goes for the OnlyKnown list inside each section.
        r.OnlyKnown(root, "", "gameController", "playCam", "stageCam", "player", "input", "sword", "enemy", "weight", "cameraMotion", "caps");
        // Most reads below pass the property's present value as the fallback, so the defaults live
        // in GameTuning and need no second copy here.
        var t = new GameTuning();

        // This is the one section marked as required, and maxLevel the one value in it so marked.
        // The other sections may be left out, which keeps their defaults.
        if (r.TryGet(root, "", "gameController", true, out var gc) && r.IsObject(gc, "gameController"))
        {
            const string p = "gameController";
            r.OnlyKnown(gc, p, "maxLevel", "resetFromLevelOnStart", "cpiVideoMode", "hideEnemyHUDs", "enemySpawnRange", "attackFollowOffset", "attackMissedFollowOffset");
            t.MaxLevel = r.Int(gc, p, "maxLevel", t.MaxLevel, required: true, min: 1, max: MaxLevels);
            // This and the two switches below fall back to a literal 0 or false, not to the
            // property's present value. A default changed in GameTuning would therefore hold only
            // while the whole section is absent.
            t.ResetFromLevelOnStart = r.Int(gc, p, "resetFromLevelOnStart", 0, min: 0, max: GameTuning.HighestLevelNumber);
            t.CpiVideoMode = r.Bool(gc, p, "cpiVideoMode", false);
            t.HideEnemyHUDs = r.Bool(gc, p, "hideEnemyHUDs", false);
            // The upper bound comes from the navigation agent's own search distance, so a change
            // there moves the range accepted here as well.
            t.EnemySpawnRange = r.Vector2(gc, p, "enemySpawnRange", t.EnemySpawnRange, min: 0f, max: MaxSpawnRange);
            t.AttackFollowOffset = r.Vector3(gc, p, "attackFollowOffset", t.AttackFollowOffset, -MaxCameraOffset, MaxCameraOffset);
            t.AttackMissedFollowOffset = r.Vector3(gc, p, "attackMissedFollowOffset", t.AttackMissedFollowOffset, -MaxCameraOffset, MaxCameraOffset);
        }
        if (r.TryGet(root, "", "playCam", false, out var pc) && r.IsObject(pc, "playCam"))
        {
            r.OnlyKnown(pc, "playCam", "followOffset", "lookAtOffset", "fieldOfView");
            t.PlayCamFollowOffset = r.Vector3(pc, "playCam", "followOffset", t.PlayCamFollowOffset, -MaxCameraOffset, MaxCameraOffset);
            t.PlayCamLookAtOffset = r.Vector3(pc, "playCam", "lookAtOffset", t.PlayCamLookAtOffset, -MaxCameraOffset, MaxCameraOffset);
            // Both cameras share the range 10 to 120; keep this line and the one for stageCam in
            // step.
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
            r.OnlyKnown(pl, p, "maxHP", "walkSpeed", "attackRangeRadius", "pathNavigationInterval", "enemyChangeWaitPeriod", "lookAtSpeed", "parabolaHeight", "curveSpeed", "jumpMethod", "jumpCurve");
            t.PlayerMaxHP = r.Int(pl, p, "maxHP", t.PlayerMaxHP, min: 1, max: 20);
            // The player's walk speed and attack range must stay above zero, whereas an enemy's
            // walk speed and sight range, read further down, may be 0.
            t.PlayerWalkSpeed = r.Float(pl, p, "walkSpeed", t.PlayerWalkSpeed, min: 0.1f, max: 50f);
            t.PlayerAttackRange = r.Float(pl, p, "attackRangeRadius", t.PlayerAttackRange, min: 0.1f, max: 20f);
            t.PlayerPathInterval = r.Float(pl, p, "pathNavigationInterval", t.PlayerPathInterval, min: 0f, max: 10f);
            t.PlayerEnemyChangeWait = r.Float(pl, p, "enemyChangeWaitPeriod", t.PlayerEnemyChangeWait, min: 0f, max: 10f);
            t.PlayerLookAtSpeed = r.Float(pl, p, "lookAtSpeed", t.PlayerLookAtSpeed, min: 0f, max: 1000f);
            t.PlayerParabolaHeight = r.Float(pl, p, "parabolaHeight", t.PlayerParabolaHeight, min: 0f, max: 20f);
            // A jump crossed at no speed would never end.
            t.PlayerCurveSpeed = r.Float(pl, p, "curveSpeed", t.PlayerCurveSpeed, min: 0.01f, max: 100f);
            // A null leaves the default method in place and adds no message here; only a string
            // that was read goes on to be matched.
            string? method = r.String(pl, p, "jumpMethod");
            if (method != null)
            {
                // Case must match, so "parabola" is refused. Enum.TryParse also accepts digits,
                // which the other two tests catch: IsDefined turns down a number that belongs to
                // no member, and int.TryParse turns down one that does, since "1" in the file
                // would silently change meaning if the members were reordered.
                if (Enum.TryParse<Player.OffMeshLinkMoveMethod>(method, ignoreCase: false, out var m) && Enum.IsDefined(m) && !int.TryParse(method, out _)) t.PlayerJumpMethod = m;
                else r.Problem(JsonReader.Join(p, "jumpMethod"), $"expected \"Teleport\", \"NormalSpeed\", \"Parabola\" or \"Curve\", found \"{method}\"");
            }
            // Null stands for both an absent and a refused curve. Either way the default curve
            // stays, and only the refused one has left a problem behind. The curve is read
            // whatever jumpMethod says.
            var curve = JumpCurve(r, pl, p);
            if (curve != null) t.PlayerJumpCurve = Platform.Maths.ResponseCurve.Through(curve);
        }
        if (r.TryGet(root, "", "input", false, out var input) && r.IsObject(input, "input"))
        {
            const string p = "input";
            r.OnlyKnown(input, p, "swordCenterRadius", "cameraSwordZ", "cameraSwordZOffsetMax", "minY");
            t.SwordCenterRadius = r.Float(input, p, "swordCenterRadius", t.SwordCenterRadius, min: 0.05f, max: 10f);
            t.CameraSwordZ = r.Float(input, p, "cameraSwordZ", t.CameraSwordZ, min: 0.1f, max: 100f);
            // This is the one input value that may be negative; the others are distances or
            // heights with a floor at or above 0.
            t.CameraSwordZOffsetMax = r.Float(input, p, "cameraSwordZOffsetMax", t.CameraSwordZOffsetMax, min: -100f, max: 100f);
            t.SwordMinY = r.Float(input, p, "minY", t.SwordMinY, min: 0f, max: 10f);
        }
        if (r.TryGet(root, "", "enemy", false, out var en) && r.IsObject(en, "enemy"))
        {
            const string p = "enemy";
            r.OnlyKnown(en, p, "walkSpeed", "attackPeriod", "sightRangeRadius");
            t.EnemyWalkSpeed = r.Float(en, p, "walkSpeed", t.EnemyWalkSpeed, min: 0f, max: 50f);
            // The floor of 0.1 keeps the period from reaching 0, while the speeds and sight range
            // around it may.
            t.EnemyAttackPeriod = r.Float(en, p, "attackPeriod", t.EnemyAttackPeriod, min: 0.1f, max: 60f);
            t.EnemySightRange = r.Float(en, p, "sightRangeRadius", t.EnemySightRange, min: 0f, max: 100f);
        }
        if (r.TryGet(root, "", "sword", false, out var sw) && r.IsObject(sw, "sword"))
        {
            const string p = "sword";
            // SwordTuning is a class, so st is the same object the tuning holds and writes through
            // it need no copying back.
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
        // Both helpers fill the object they are given and return nothing; a missing section leaves
        // that object as it was.
        ReadWeight(r, root, t.Weight);
        ReadCameraMotion(r, root, t.CameraMotion);
        if (r.TryGet(root, "", "caps", false, out var caps) && r.IsObject(caps, "caps"))
        {
            r.OnlyKnown(caps, "caps", "livePieces", "liveParticles");
            // One cut makes two pieces: a cap below that would put away the pieces of the cut just made.
            t.LivePieceCap = r.Int(caps, "caps", "livePieces", t.LivePieceCap, min: 2, max: 1000);
            // The floor is 1, so the file cannot set the particle cap to 0.
            t.MaxLiveParticles = r.Int(caps, "caps", "liveParticles", t.MaxLiveParticles, min: 1, max: MaxLiveParticles);
        }
        // The tuning is returned even when problems were reported. A caller that needs a faultless
        // file must go through Read, or compare the problem count itself.
        return t;
    }

    /// <summary>The highest point a jump curve may reach [1.5], as for the parabola.</summary>
    public const float MaxJumpCurveHeight = 20f;

    /// <summary>
    /// The Curve motion's points, <c>[[time, height], ...]</c>: times from 0 to 1 in increasing
    /// order, heights from 0 to <see cref="MaxJumpCurveHeight"/>, the first and last at height 0 (a
    /// crossing that started or ended in the air would jump the player up at the link's start or
    /// drop it at the end). Null when absent or unusable (with the problems reported).
    /// </summary>
    private static List<System.Numerics.Vector2>? JumpCurve(JsonReader r, JsonElement player, string p)
    {
        // An absent curve is no mistake: it returns null without a problem, and the caller keeps
        // its default.
        if (!r.TryGet(player, p, "jumpCurve", false, out var e)) return null;
        string place = JsonReader.Join(p, "jumpCurve");
        const string shape = "a list of [time, height] pairs such as [[0, 0], [0.5, 1.5], [1, 0]]";
        if (e.ValueKind != JsonValueKind.Array)
        {
            r.Problem(place, $"expected {shape}, found {JsonReader.Describe(e)}");
            return null;
        }
        // Counted from here so that problems in earlier sections do not cost a good curve its
        // place.
        int before = r.Problems.Count;
        var points = new List<System.Numerics.Vector2>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // The index advances for bad items too, so a message names the item's true place in
            // the file: if item 0 is refused, the next is still reported as 1.
            string at = JsonReader.Index(place, i++);
            // The order of these tests matters: GetArrayLength throws on anything but an array,
            // and the two items can be indexed only once the length is known to be 2.
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2 ||
                item[0].ValueKind != JsonValueKind.Number || item[1].ValueKind != JsonValueKind.Number)
            {
                // Shows at most four entries so that a long list cannot flood the message: five
                // numbers give four descriptions followed by an ellipsis.
                string found = item.ValueKind == JsonValueKind.Array
                    ? "[" + string.Join(", ", item.EnumerateArray().Take(4).Select(JsonReader.Describe)) + (item.GetArrayLength() > 4 ? ", …]" : "]")
                    : JsonReader.Describe(item);
                r.Problem(at, $"expected a [time, height] pair of numbers, found {found}");
                // Goes on to the next item so that the remaining points are checked in the same
                // run; the problem just added already dooms the curve.
                continue;
            }
            // Time and height are checked independently, so one point can earn two messages; it is
            // kept only if the count has not moved.
            int itemBefore = r.Problems.Count;
            // Numbers too large for a float read as infinite and are refused below.
            float time = Finite(item[0]), height = Finite(item[1]);
            // The order test compares with the last accepted point, not the last item: in times 0,
            // 2, 0.5 the 2 is refused and 0.5 is measured against 0. Equal times are refused,
            // including two that differ in the file but round to the same float. The raw text is
            // quoted so that the author sees the number as written.
            if (!float.IsFinite(time) || time < 0f || time > 1f) r.Problem(at, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"time {item[0].GetRawText()} is outside 0..1"));
            else if (points.Count > 0 && !(time > points[^1].X)) r.Problem(at, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"time {item[0].GetRawText()} does not come after the time before it ({points[^1].X}): times must increase"));
            if (!float.IsFinite(height) || height < 0f || height > MaxJumpCurveHeight) r.Problem(at, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"height {item[1].GetRawText()} is outside 0..{MaxJumpCurveHeight}"));
            if (r.Problems.Count == itemBefore) points.Add(new System.Numerics.Vector2(time, height));
        }
        // One bad point voids the whole curve, as dropping it would give a different jump from the
        // one written. Returning before the count test also spares a misleading message: [[0, 0],
        // [2, 0]] reports the time 2 and not a lack of points.
        if (r.Problems.Count > before) return null;
        // Reached only when the items were all good, so this catches an empty list or a single
        // pair. It also makes the first and last lookups below valid.
        if (points.Count < 2)
        {
            r.Problem(place, $"needs at least two points, a start and an end; expected {shape}");
            return null;
        }
        if (points[0].Y != 0f || points[^1].Y != 0f)
        {
            r.Problem(place, "must start and end at height 0: a crossing that began or ended in the air would jump the player up at the link's start or drop it at the end");
            return null;
        }
        return points;
    }

    /// <summary>
    /// The result can still be infinite or NaN, so callers must test it: 1e39 fits a double but
    /// becomes infinity as a float. The element must already be known to be a number, because
    /// TryGetDouble throws on other kinds.
    /// </summary>
    private static float Finite(JsonElement number) => number.TryGetDouble(out double d) ? (float)d : float.NaN;

    private static void ReadWeight(JsonReader r, JsonElement root, WeightTuning w)
    {
        // IsObject is asked only once the section has been found, so an absent one ends here with
        // the defaults untouched.
        if (!r.TryGet(root, "", "weight", false, out var weight) || !r.IsObject(weight, "weight")) return;
        r.OnlyKnown(weight, "weight", "hitStop", "slowMotion");
        if (r.TryGet(weight, "weight", "hitStop", false, out var stop) && r.IsObject(stop, "weight.hitStop"))
        {
            // The full dotted path goes into each read, so a message can tell this group's keys
            // from those of the same name elsewhere.
            const string p = "weight.hitStop";
            r.OnlyKnown(stop, p, "enemyHit", "parry", "playerHit");
            w.EnemyHitStop = r.Float(stop, p, "enemyHit", w.EnemyHitStop, min: 0f, max: MaxHitStop);
            w.ParryStop = r.Float(stop, p, "parry", w.ParryStop, min: 0f, max: MaxHitStop);
            w.PlayerHitStop = r.Float(stop, p, "playerHit", w.PlayerHitStop, min: 0f, max: MaxHitStop);
        }
        if (r.TryGet(weight, "weight", "slowMotion", false, out var slow) && r.IsObject(slow, "weight.slowMotion"))
        {
            const string p = "weight.slowMotion";
            r.OnlyKnown(slow, p, "scale", "length", "easeBack");
            // The scale cannot reach 0, whereas the two durations below may.
            w.SlowMotionScale = r.Float(slow, p, "scale", w.SlowMotionScale, min: 0.05f, max: 1f);
            w.SlowMotionLength = r.Float(slow, p, "length", w.SlowMotionLength, min: 0f, max: MaxMotionLength);
            w.SlowMotionEaseBack = r.Float(slow, p, "easeBack", w.SlowMotionEaseBack, min: 0f, max: MaxMotionLength);
            // Compares the values in force, defaults included, so a file that shortens only the
            // length can be refused because the default ease-back is now too long. Equal values
            // pass: with a length of 0.5, an ease-back of 0.5 is accepted and 0.6 is reported. The
            // value stays stored either way.
            if (w.SlowMotionEaseBack > w.SlowMotionLength)
                r.Problem(JsonReader.Join(p, "easeBack"), $"{w.SlowMotionEaseBack} is longer than the slow motion's length {w.SlowMotionLength}");
        }
    }

    /// <summary>
    /// Works like ReadWeight: the three motions are independent and optional, and a missing one
    /// keeps its defaults while the others are still read.
    /// </summary>
    private static void ReadCameraMotion(JsonReader r, JsonElement root, CameraMotionTuning c)
    {
        if (!r.TryGet(root, "", "cameraMotion", false, out var motion) || !r.IsObject(motion, "cameraMotion")) return;
        r.OnlyKnown(motion, "cameraMotion", "parryKick", "playerHitShake", "cutPunch");
        if (r.TryGet(motion, "cameraMotion", "parryKick", false, out var kick) && r.IsObject(kick, "cameraMotion.parryKick"))
        {
            const string p = "cameraMotion.parryKick";
            r.OnlyKnown(kick, p, "degrees", "length");
            c.ParryKickDegrees = r.Float(kick, p, "degrees", c.ParryKickDegrees, min: 0f, max: 10f);
            // Strength and length have different floors here and in the two motions below:
            // strength may be 0, but the length stays at 0.01 seconds or more. A motion meant to
            // have no effect is written with zero strength.
            c.ParryKickLength = r.Float(kick, p, "length", c.ParryKickLength, min: 0.01f, max: MaxMotionLength);
        }
        if (r.TryGet(motion, "cameraMotion", "playerHitShake", false, out var shake) && r.IsObject(shake, "cameraMotion.playerHitShake"))
        {
            const string p = "cameraMotion.playerHitShake";
            r.OnlyKnown(shake, p, "degrees", "metres", "length");
            c.PlayerHitShakeDegrees = r.Float(shake, p, "degrees", c.PlayerHitShakeDegrees, min: 0f, max: 10f);
            // The shake has two separate strengths, a turn in degrees and a shift in metres, so
            // either can be set to 0 without the other.
            c.PlayerHitShakeMetres = r.Float(shake, p, "metres", c.PlayerHitShakeMetres, min: 0f, max: 0.5f);
            c.PlayerHitShakeLength = r.Float(shake, p, "length", c.PlayerHitShakeLength, min: 0.01f, max: MaxMotionLength);
        }
        if (r.TryGet(motion, "cameraMotion", "cutPunch", false, out var punch) && r.IsObject(punch, "cameraMotion.cutPunch"))
        {
            const string p = "cameraMotion.cutPunch";
            r.OnlyKnown(punch, p, "reach", "fieldOfViewNarrowing", "length");
            // The view moves at most most of the way to the cut, never onto it or past it.
            c.CutPunchReach = r.Float(punch, p, "reach", c.CutPunchReach, min: 0f, max: 0.8f);
            c.CutPunchFieldOfView = r.Float(punch, p, "fieldOfViewNarrowing", c.CutPunchFieldOfView, min: 0f, max: 30f);
            c.CutPunchLength = r.Float(punch, p, "length", c.CutPunchLength, min: 0.01f, max: MaxMotionLength);
        }
    }
}
