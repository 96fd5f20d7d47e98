/*
 * Turns the JSON of one flag into a FlagDescription, checking values as it goes. Read drives the
 * work: it takes the bands first, then each optional layer through Part, then the free emblems,
 * and leaves the list of problems on the shared JsonReader to decide the outcome. Helpers that
 * fail return false or null so that reading can go on and report more than the first mistake.
 * Colour and ColourValue serve every layer, and Emblems serves both the flag and its canton. The
 * class keeps no state between calls.
 */
using System.Text.Json;
using Crossblade.Game.Art.Flags;
using Crossblade.Game.Data;
using Crossblade.Platform.Maths;

namespace Crossblade.Game.Content;

/// <summary>
/// Reads the "flag" object of a country entry into a <see cref="FlagDescription"/>; the language is
/// described on <see cref="FlagPainter"/>. Every problem is reported with its place; a flag with
/// any problem gives no description.
/// </summary>
internal static class FlagReader
{
    /// <summary>The most bands a field may have: more would not show at the size flags are drawn.</summary>
    public const int MaxBands = 16;

    /// <summary>
    /// The one list of accepted shape names: Emblem matches against it and also prints it in its
    /// error message, so an entry added here is both accepted and advertised.
    /// </summary>
    private static readonly (string Name, FlagEmblemShape Shape)[] s_shapes =
    {
        ("circle", FlagEmblemShape.Circle),
        ("ring", FlagEmblemShape.Ring),
        ("star", FlagEmblemShape.Star),
        ("cross", FlagEmblemShape.Cross),
        ("diamond", FlagEmblemShape.Diamond),
        ("square", FlagEmblemShape.Square),
        ("crescent", FlagEmblemShape.Crescent),
    };

    public static FlagDescription? Read(JsonReader r, JsonElement e, string place)
    {
        // The reader's problem list may already hold entries from elsewhere, so this flag is
        // judged only by whether the count has moved since here.
        int before = r.Problems.Count;
        if (!r.IsObject(e, place)) return null;
        r.OnlyKnown(e, place, "stripes", "colors", "weights", "saltire", "cross", "triangle", "canton", "emblem", "emblems");

        var stripes = FlagStripes.Horizontal;
        string? orientation = r.String(e, place, "stripes");
        if (orientation == "vertical") stripes = FlagStripes.Vertical;
        else if (orientation != null && orientation != "horizontal")
            r.Problem(JsonReader.Join(place, "stripes"), $"expected \"horizontal\" or \"vertical\", found \"{orientation}\"");

        // A malformed colour is reported and left out of the list, yet still sets colorsGiven, so
        // a list of nothing but bad colours is not also called empty.
        var colors = new List<Color>();
        bool colorsGiven = false;
        foreach (var (item, itemPlace) in r.Array(e, place, "colors", required: true))
        {
            colorsGiven = true;
            if (ColourValue(r, item, itemPlace, out var c)) colors.Add(c);
        }
        // Only an empty array gets this message; a missing or non-array value fails the conditions
        // here.
        if (!colorsGiven && r.TryGet(e, place, "colors", false, out var list) && list.ValueKind == JsonValueKind.Array)
            r.Problem(JsonReader.Join(place, "colors"), "a flag needs at least one colour");
        // The limit is inclusive: 16 valid colours pass and 17 are reported.
        if (colors.Count > MaxBands)
            r.Problem(JsonReader.Join(place, "colors"), $"{colors.Count} bands is more than the {MaxBands} a flag may have");

        // Null means that no weights were given, which stays distinct from an empty list:
        // "weights": [] with two colours is reported as 0 weights for 2.
        List<float>? weights = null;
        if (r.TryGet(e, place, "weights", false, out _))
        {
            weights = new List<float>();
            foreach (var (item, itemPlace) in r.Array(e, place, "weights"))
            {
                // The finite test matters because a number such as 1e999 is valid JSON but parses
                // as infinity.
                if (item.ValueKind == JsonValueKind.Number && item.TryGetDouble(out var d) && double.IsFinite(d) && d > 0) weights.Add((float)d);
                else r.Problem(itemPlace, $"expected a number greater than 0, found {JsonReader.Describe(item)}");
            }
            // Counts are compared only while the flag has no other problem. Bad items are missing
            // from the lists, so three weights beside three colours, one of them malformed, would
            // otherwise be reported as 3 against 2.
            if (weights.Count != colors.Count && r.Problems.Count == before)
                r.Problem(JsonReader.Join(place, "weights"), $"gives {weights.Count} weights for {colors.Count} colours; there must be one weight per colour");
        }

        FlagSaltire? saltire = null;
        if (Part(r, e, place, "saltire", out var s, out string sp))
        {
            r.OnlyKnown(s, sp, "color", "width");
            // The result is held in ok rather than returned at once, so a bad colour does not hide
            // a bad width. The other layers follow the same pattern.
            bool ok = Colour(r, s, sp, "color", out var c);
            float width = r.Float(s, sp, "width", 0.18f, min: 0.01f, max: 1f);
            if (ok) saltire = new FlagSaltire(c, width);
        }

        FlagCross? cross = null;
        if (Part(r, e, place, "cross", out var x, out string xp))
        {
            r.OnlyKnown(x, xp, "color", "width", "x", "y", "outline", "outlineWidth");
            bool ok = Colour(r, x, xp, "color", out var c);
            float width = r.Float(x, xp, "width", 0.2f, min: 0.01f, max: 1f);
            float cx = r.Float(x, xp, "x", 0.5f, min: 0f, max: 1f);
            float cy = r.Float(x, xp, "y", 0.5f, min: 0f, max: 1f);
            Color? outline = null;
            // An absent outline is fine and stays null, while one that is present but unreadable
            // spoils the whole cross.
            if (r.TryGet(x, xp, "outline", false, out _))
            {
                if (Colour(r, x, xp, "outline", out var o)) outline = o;
                else ok = false;
            }
            float outlineWidth = r.Float(x, xp, "outlineWidth", 0.06f, min: 0.005f, max: 0.5f);
            // The width above falls back to 0.06 when absent, so its value cannot tell whether the
            // author wrote one; the key itself has to be looked up.
            if (outline == null && r.TryGet(x, xp, "outlineWidth", false, out _))
                r.Problem(JsonReader.Join(xp, "outlineWidth"), "has no effect without an \"outline\" colour");
            if (ok) cross = new FlagCross(c, width, cx, cy, outline, outlineWidth);
        }

        FlagTriangle? triangle = null;
        if (Part(r, e, place, "triangle", out var t, out string tp))
        {
            r.OnlyKnown(t, tp, "color", "depth");
            bool ok = Colour(r, t, tp, "color", out var c);
            float depth = r.Float(t, tp, "depth", 0.4f, min: 0.01f, max: 1f);
            if (ok) triangle = new FlagTriangle(c, depth);
        }

        FlagCanton? canton = null;
        if (Part(r, e, place, "canton", out var k, out string kp))
        {
            r.OnlyKnown(k, kp, "color", "width", "height", "emblem", "emblems");
            bool ok = Colour(r, k, kp, "color", out var c);
            float width = r.Float(k, kp, "width", 0.5f, min: 0.01f, max: 1f);
            float height = r.Float(k, kp, "height", 0.5f, min: 0.01f, max: 1f);
            // Passing kp as the place makes problems in these emblems point inside the canton, not
            // at the flag's own emblems.
            if (ok) canton = new FlagCanton(c, width, height) { Emblems = Emblems(r, k, kp) };
        }

        var emblems = Emblems(r, e, place);
        // Any new problem rejects the flag, even one that left every layer built, such as a wrong
        // number of weights.
        if (r.Problems.Count != before) return null;
        return new FlagDescription
        {
            Stripes = stripes,
            Colors = colors,
            Weights = weights,
            Saltire = saltire,
            Cross = cross,
            Triangle = triangle,
            Canton = canton,
            Emblems = emblems,
        };
    }

    /// <summary>The single "emblem" and then the "emblems" list of an object.</summary>
    private static List<FlagEmblem> Emblems(JsonReader r, JsonElement e, string place)
    {
        var emblems = new List<FlagEmblem>();
        if (r.TryGet(e, place, "emblem", false, out var one))
        {
            var emblem = Emblem(r, one, JsonReader.Join(place, "emblem"));
            if (emblem != null) emblems.Add(emblem);
        }
        foreach (var (item, itemPlace) in r.Array(e, place, "emblems"))
        {
            var emblem = Emblem(r, item, itemPlace);
            if (emblem != null) emblems.Add(emblem);
        }
        return emblems;
    }

    /// <summary>
    /// Gives null when the value is no object, the shape is unknown or the colour fails; Emblems
    /// then skips it. Size and position are still read after a bad shape, so their problems surface
    /// in the same pass.
    /// </summary>
    private static FlagEmblem? Emblem(JsonReader r, JsonElement e, string place)
    {
        if (!r.IsObject(e, place)) return null;
        r.OnlyKnown(e, place, "shape", "color", "size", "x", "y");
        FlagEmblemShape? shape = null;
        string? name = r.String(e, place, "shape", required: true);
        if (name != null)
        {
            // The match is exact and case-sensitive: "star" is found, "Star" is not.
            foreach (var (known, value) in s_shapes)
                if (known == name) shape = value;
            if (shape == null)
                r.Problem(JsonReader.Join(place, "shape"), $"expected one of {string.Join(", ", s_shapes.Select(n => $"\"{n.Name}\""))}, found \"{name}\"");
        }
        bool ok = Colour(r, e, place, "color", out var c);
        float size = r.Float(e, place, "size", 0.4f, min: 0.01f, max: 2f);
        float x = r.Float(e, place, "x", 0.5f, min: 0f, max: 1f);
        float y = r.Float(e, place, "y", 0.5f, min: 0f, max: 1f);
        return ok && shape != null ? new FlagEmblem(shape.Value, c, size, x, y) : null;
    }

    /// <summary>An optional part of the flag that is present and an object.</summary>
    private static bool Part(JsonReader r, JsonElement e, string place, string name, out JsonElement part, out string partPlace)
    {
        // Set before the lookup because the object check needs it and callers use it to place
        // problems within the part.
        partPlace = JsonReader.Join(place, name);
        return r.TryGet(e, place, name, false, out part) && r.IsObject(part, partPlace);
    }

    /// <summary>
    /// The colour counts as required here, so callers with an optional one, such as the outline,
    /// must check that the key exists first. White only fills the out parameter; on false it must
    /// not be used.
    /// </summary>
    private static bool Colour(JsonReader r, JsonElement obj, string place, string name, out Color color)
    {
        color = Color.White;
        return r.TryGet(obj, place, name, true, out var v) && ColourValue(r, v, JsonReader.Join(place, name), out color);
    }

    /// <summary>
    /// Kept apart from Colour because items of the "colors" array have a place but no property name
    /// to look up.
    /// </summary>
    private static bool ColourValue(JsonReader r, JsonElement v, string place, out Color color)
    {
        color = Color.White;
        if (v.ValueKind == JsonValueKind.String && Color.TryParseHex(v.GetString(), out color)) return true;
        r.Problem(place, $"expected a colour such as \"#d52b1e\", found {JsonReader.Describe(v)}");
        return false;
    }
}
