using System.Numerics;
using System.Text.Json;
using Crossblade.Game.Combatants;
using Crossblade.Game.Data;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;

namespace Crossblade.Game.Content;

/// <summary>
/// Reads and checks a level file (data/levels/Level-N.json). Every problem is collected with its
/// place in the file; a file with any problem gives no level.
/// </summary>
/// <remarks>
/// <para>Navigation: a ground block with <c>"walkable": true</c> gives its top face to the level's
/// navigation mesh; blocks are not walkable unless they say so (props never are), and a level needs
/// at least one walkable block. <c>"jumpLinks"</c> lists the jumps across gaps:
/// <c>{ "name": "Jump-1", "start": [x, y, z], "end": [x, y, z], "bidirectional": false }</c>, each end
/// within <see cref="NavMesh.LinkSnapDistance"/> (0.5) of a walkable top face; names default to
/// "JumpLink-N" and must differ.</para>
/// <para>Every count, size, position and delay keeps to <see cref="LevelLimits"/>, and the level
/// must be playable to its end over its mesh (<see cref="LevelRoute"/>): a file that passes here is
/// one a run can play.</para>
/// <para><c>"theme"</c> names the place the level is set in, one of <see cref="LevelThemes.Names"/>;
/// <c>"jumpMotion"</c> how the player crosses its jump links ("Teleport", "NormalSpeed", "Parabola"
/// or "Curve"; without it, the tuning's <c>jumpMethod</c>).</para>
/// </remarks>
public static class LevelFile
{
    private static readonly Color DefaultGround = new(0.55f, 0.62f, 0.48f);

    /// <summary>
    /// The level, or null when the file has any problem. A problem that only spoils the level's
    /// looks (an unknown theme) goes to <paramref name="notices"/> when it is given, and the level is
    /// read with today's look; without it, such a problem counts like any other.
    /// </summary>
    public static LevelData? Read(string path, string displayName, List<DataProblem> problems, int? expectedNumber = null, List<DataProblem>? notices = null)
    {
        int before = problems.Count;
        using var doc = JsonReader.Parse(path, displayName, problems);
        if (doc == null) return null;
        var r = new JsonReader(displayName, problems);
        var root = doc.RootElement;
        if (!r.IsObject(root, "")) return null;
        r.OnlyKnown(root, "", "level", "theme", "jumpMotion", "start", "reachTarget", "spawnCentres", "waves", "gates", "finish", "ground", "props", "jumpLinks");

        int number = r.Int(root, "", "level", 0, required: true, min: 1);
        if (expectedNumber.HasValue && number >= 1 && number != expectedNumber)
            r.Problem("level", $"is {number} but the file is named for level {expectedNumber}");

        var data = new LevelData
        {
            Level = number,
            Theme = Theme(root, displayName, notices ?? problems),
            JumpMotion = JumpMotion(r, root),
            Start = Point(r, root, "start", "PlayerStart", required: true),
            ReachTarget = Point(r, root, "reachTarget", "ReachTarget", required: true),
        };

        var centreNames = new HashSet<string>(StringComparer.Ordinal);
        var centrePlaces = new List<string>();
        foreach (var (item, place) in r.Array(root, "", "spawnCentres", maxItems: LevelLimits.MaxSpawnCentres))
        {
            if (!r.IsObject(item, place)) continue;
            r.OnlyKnown(item, place, "name", "position");
            string? name = r.String(item, place, "name", required: true);
            var position = Position(r, item, place, "position");
            if (name == null) continue;
            if (!centreNames.Add(name)) r.Problem(JsonReader.Join(place, "name"), $"\"{name}\" is used by another spawn centre");
            data.SpawnCentres.Add(new PointData(name, position, Vector3.Zero));
            centrePlaces.Add(place);
        }

        int waveCount = 0;
        long enemies = 0;
        foreach (var (waveElement, wavePlace) in r.Array(root, "", "waves", required: true, maxItems: LevelLimits.MaxWaves))
        {
            waveCount++;
            if (!r.IsObject(waveElement, wavePlace)) continue;
            r.OnlyKnown(waveElement, wavePlace, "isAutoStart", "waveItems");
            var wave = new WaveData { IsAutoStart = r.Bool(waveElement, wavePlace, "isAutoStart", true) };
            foreach (var (itemElement, itemPlace) in r.Array(waveElement, wavePlace, "waveItems", maxItems: LevelLimits.MaxWaveItems))
            {
                var item = WaveItem(r, itemElement, itemPlace, centreNames);
                if (item == null) continue;
                wave.Items.Add(item);
                enemies += item.Count;
            }
            data.Waves.Add(wave);
        }
        if (waveCount == 0 && root.TryGetProperty("waves", out var w) && w.ValueKind == JsonValueKind.Array)
            r.Problem("waves", "a level needs at least one wave");
        if (enemies > LevelLimits.MaxEnemiesPerLevel)
            r.Problem("waves", $"{enemies} enemies in all; a level may have at most {LevelLimits.MaxEnemiesPerLevel}");

        foreach (var (item, place) in r.Array(root, "", "gates", maxItems: LevelLimits.MaxGates))
        {
            var gate = Volume(r, item, place, "Gate-" + (data.Gates.Count + 1));
            if (gate != null) data.Gates.Add(gate);
        }
        if (r.TryGet(root, "", "finish", true, out var finish)) data.Finish = Volume(r, finish, "finish", "Finish");

        int groundProblems = problems.Count;
        foreach (var (item, place) in r.Array(root, "", "ground", required: true, maxItems: LevelLimits.MaxGroundBlocks))
        {
            var block = Block(r, item, place, "Ground-" + (data.Ground.Count + 1), DefaultGround, mayWalk: true);
            if (block != null) data.Ground.Add(block);
        }
        bool groundRead = problems.Count == groundProblems;
        if (data.Ground.Count == 0 && problems.Count == before) r.Problem("ground", "a level needs at least one ground block");
        else if (groundRead && data.Ground.Count > 0 && !data.Ground.Exists(b => b.Walkable))
            r.Problem("ground", "no block is walkable: a level needs at least one ground block with \"walkable\": true for its navigation mesh");
        foreach (var (item, place) in r.Array(root, "", "props", maxItems: LevelLimits.MaxProps))
        {
            var block = Block(r, item, place, "Prop-" + (data.Props.Count + 1), new Color(0.6f, 0.6f, 0.6f), mayWalk: false);
            if (block != null) data.Props.Add(block);
        }

        var linkNames = new HashSet<string>(StringComparer.Ordinal);
        var linkPlaces = new List<string>();
        foreach (var (item, place) in r.Array(root, "", "jumpLinks", maxItems: LevelLimits.MaxJumpLinks))
        {
            var link = JumpLink(r, item, place, "JumpLink-" + (data.JumpLinks.Count + 1));
            if (link == null) continue;
            if (!linkNames.Add(link.Name)) r.Problem(JsonReader.Join(place, "name"), $"\"{link.Name}\" is used by another jump link");
            data.JumpLinks.Add(link);
            linkPlaces.Add(place);
        }
        if (groundRead && data.Ground.Exists(b => b.Walkable)) CheckNavigation(r, data, before, linkPlaces, centrePlaces);

        return problems.Count == before ? data : null;
    }

    /// <summary>
    /// Builds the mesh the level will walk on, then checks the jump links' ends against it and,
    /// when the points were read cleanly, that the level can be played to its end.
    /// </summary>
    private static void CheckNavigation(JsonReader r, LevelData data, int before, List<string> linkPlaces, List<string> centrePlaces)
    {
        NavMesh mesh;
        try
        {
            mesh = LevelTemplate.BuildNavMesh(data);
        }
        catch (ArgumentException e)
        {
            r.Problem("ground", "the walkable blocks do not make a navigation mesh: " + e.Message);
            return;
        }
        int linkProblems = r.Problems.Count;
        CheckLinkEnds(r, mesh, data, linkPlaces);
        if (r.Problems.Count > linkProblems) return;
        // A point that was not read stands at the origin; judging the route by it would report a
        // second, made-up problem.
        for (int i = before; i < r.Problems.Count; i++)
        {
            string place = r.Problems[i].Place;
            if (place.StartsWith("start", StringComparison.Ordinal) || place.StartsWith("reachTarget", StringComparison.Ordinal) ||
                place.StartsWith("spawnCentres", StringComparison.Ordinal) || place.StartsWith("finish", StringComparison.Ordinal) ||
                place.StartsWith("jumpLinks", StringComparison.Ordinal)) return;
        }
        LevelRoute.Check(r, data, mesh, centrePlaces);
    }

    /// <summary>The level's theme; an unknown one is reported and read as none.</summary>
    private static string? Theme(JsonElement root, string displayName, List<DataProblem> problems)
    {
        var r = new JsonReader(displayName, problems);
        string? theme = r.String(root, "", "theme");
        if (theme == null || Array.IndexOf(LevelThemes.Names, theme) >= 0) return theme;
        r.Problem("theme", $"\"{theme}\" is not a theme; expected one of {KnownNames(LevelThemes.Names)}");
        return null;
    }

    private static Player.OffMeshLinkMoveMethod? JumpMotion(JsonReader r, JsonElement root)
    {
        string? motion = r.String(root, "", "jumpMotion");
        if (motion == null) return null;
        if (Enum.TryParse<Player.OffMeshLinkMoveMethod>(motion, ignoreCase: false, out var m) && Enum.IsDefined(m) && !int.TryParse(motion, out _)) return m;
        r.Problem("jumpMotion", $"\"{motion}\" is not a jump motion; expected one of {KnownNames(Enum.GetNames<Player.OffMeshLinkMoveMethod>())}");
        return null;
    }

    private static string KnownNames(string[] names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    private static PointData Point(JsonReader r, JsonElement root, string name, string nodeName, bool required)
    {
        if (!r.TryGet(root, "", name, required, out var e) || !r.IsObject(e, name)) return new PointData(nodeName, Vector3.Zero, Vector3.Zero);
        r.OnlyKnown(e, name, "position", "rotation");
        return new PointData(nodeName, Position(r, e, name, "position"), Rotation(r, e, name));
    }

    private static Vector3 Position(JsonReader r, JsonElement e, string place, string name) =>
        r.Vector3(e, place, name, Vector3.Zero, -LevelLimits.MaxCoordinate, LevelLimits.MaxCoordinate, required: true);

    private static Vector3 Rotation(JsonReader r, JsonElement e, string place) =>
        r.Vector3(e, place, "rotation", Vector3.Zero, -LevelLimits.MaxAngle, LevelLimits.MaxAngle);

    private static WaveItemData? WaveItem(JsonReader r, JsonElement e, string place, HashSet<string> centres)
    {
        if (!r.IsObject(e, place)) return null;
        r.OnlyKnown(e, place, "difficulty", "count", "spawnUnitsCenter", "waveItemStartDelay", "minSpawnDelayBetweenUnits", "maxSpawnDelayBetweenUnits", "dontMove");
        var difficulty = Difficulty(r, e, place);
        int count = r.Int(e, place, "count", 0, required: true, min: 0, max: LevelLimits.MaxEnemiesPerItem);
        string? centre = r.String(e, place, "spawnUnitsCenter", required: true);
        if (centre != null && !centres.Contains(centre))
            r.Problem(JsonReader.Join(place, "spawnUnitsCenter"), $"names no spawn centre of this level (\"{centre}\")");
        float start = r.Float(e, place, "waveItemStartDelay", 0f, min: 0f, max: LevelLimits.MaxDelay);
        float min = r.Float(e, place, "minSpawnDelayBetweenUnits", 0f, min: 0f, max: LevelLimits.MaxDelay);
        float max = r.Float(e, place, "maxSpawnDelayBetweenUnits", 0f, min: 0f, max: LevelLimits.MaxDelay);
        if (max < min) r.Problem(JsonReader.Join(place, "maxSpawnDelayBetweenUnits"), $"{max} is below minSpawnDelayBetweenUnits {min}");
        bool dontMove = r.Bool(e, place, "dontMove", false);
        return difficulty == null || centre == null ? null : new WaveItemData(difficulty.Value, count, centre, start, min, max, dontMove);
    }

    private static EnemyCharacter.UnitDifficulty? Difficulty(JsonReader r, JsonElement e, string place)
    {
        if (!r.TryGet(e, place, "difficulty", true, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<EnemyCharacter.UnitDifficulty>(v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(named) && !int.TryParse(v.GetString(), out _))
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined((EnemyCharacter.UnitDifficulty)n))
            return (EnemyCharacter.UnitDifficulty)n;
        r.Problem(JsonReader.Join(place, "difficulty"), $"expected \"EASY\", \"HARD\" or \"VERY_HARD\", found {JsonReader.Describe(v)}");
        return null;
    }

    private static VolumeData? Volume(JsonReader r, JsonElement e, string place, string defaultName)
    {
        if (!r.IsObject(e, place)) return null;
        r.OnlyKnown(e, place, "name", "position", "rotationY", "size");
        string name = r.String(e, place, "name", defaultName) ?? defaultName;
        var position = Position(r, e, place, "position");
        float rotationY = r.Float(e, place, "rotationY", 0f, min: -LevelLimits.MaxAngle, max: LevelLimits.MaxAngle);
        var size = Size(r, e, place, LevelLimits.MinVolumeSide, LevelLimits.MaxVolumeSide);
        return new VolumeData(name, position, rotationY, size);
    }

    private static BlockData? Block(JsonReader r, JsonElement e, string place, string defaultName, Color defaultColor, bool mayWalk)
    {
        if (!r.IsObject(e, place)) return null;
        if (mayWalk) r.OnlyKnown(e, place, "name", "position", "rotation", "size", "color", "walkable");
        else r.OnlyKnown(e, place, "name", "position", "rotation", "size", "color");
        bool walkable = mayWalk && r.Bool(e, place, "walkable", false);
        string name = r.String(e, place, "name", defaultName) ?? defaultName;
        var position = Position(r, e, place, "position");
        var rotation = Rotation(r, e, place);
        var size = Size(r, e, place, LevelLimits.MinBlockSide, LevelLimits.MaxBlockSide);
        var color = defaultColor;
        string? hex = r.String(e, place, "color");
        if (hex != null && !Color.TryParseHex(hex, out color))
        {
            r.Problem(JsonReader.Join(place, "color"), $"expected a colour such as \"#7fae5a\", found \"{hex}\"");
            color = defaultColor;
        }
        return new BlockData(name, position, rotation, size, color, walkable);
    }

    private static JumpLinkData? JumpLink(JsonReader r, JsonElement e, string place, string defaultName)
    {
        if (!r.IsObject(e, place)) return null;
        r.OnlyKnown(e, place, "name", "start", "end", "bidirectional");
        int before = r.Problems.Count;
        string name = r.String(e, place, "name", defaultName) ?? defaultName;
        var start = Position(r, e, place, "start");
        var end = Position(r, e, place, "end");
        bool bidirectional = r.Bool(e, place, "bidirectional", false);
        return r.Problems.Count == before ? new JumpLinkData(name, start, end, bidirectional) : null;
    }

    /// <summary>
    /// Each end of each jump link must lie on (within 0.5 of) a walkable top face of the mesh the
    /// level will walk on, so that a link accepted here joins it there.
    /// </summary>
    private static void CheckLinkEnds(JsonReader r, NavMesh mesh, LevelData data, List<string> places)
    {
        for (int i = 0; i < data.JumpLinks.Count; i++)
        {
            var link = data.JumpLinks[i];
            LevelRoute.OnMesh(r, mesh, link.Start, JsonReader.Join(places[i], "start"), "a jump link's end");
            LevelRoute.OnMesh(r, mesh, link.End, JsonReader.Join(places[i], "end"), "a jump link's end");
        }
    }

    private static Vector3 Size(JsonReader r, JsonElement e, string place, float least, float greatest)
    {
        var size = r.Vector3(e, place, "size", Vector3.One, required: true);
        if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            r.Problem(JsonReader.Join(place, "size"), "every side must be greater than 0");
            return Vector3.One;
        }
        if (MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < least || MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > greatest)
        {
            r.Problem(JsonReader.Join(place, "size"), string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"[{size.X}, {size.Y}, {size.Z}] has a side outside {least}..{greatest}"));
            return Vector3.One;
        }
        return size;
    }
}
