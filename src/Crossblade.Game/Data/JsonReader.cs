/*
 * Turns a data file's JSON into plain values while gathering what is wrong with it in one list.
 * Parse makes the document, or reports why it can't and gives null; an instance then reads
 * properties of elements the caller hands it. The typed readers go through TryGet, check kind and
 * range, and on a bad value add a problem and return the fallback, so reading goes on after a
 * fault. A returned value therefore doesn't prove the input was good: UniqueListFile compares the
 * problem count before and after. Place strings, grown by Join and Index, lead each problem back
 * to its spot.
 */
using System.Numerics;
using System.Text.Json;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Data;

/// <summary>
/// Reads authored JSON with a path for every value, collecting problems instead of stopping at the
/// first: a missing field, a wrong type, an out-of-range number, a field nobody reads (a typo).
/// </summary>
internal sealed class JsonReader
{
    /// <summary>
    /// The caller's own list, not a copy: problems from Parse and from this reader gather in it
    /// together, and callers judge success by how far its count has grown.
    /// </summary>
    private readonly List<DataProblem> _problems;

    public JsonReader(string file, List<DataProblem> problems)
    {
        File = file;
        _problems = problems;
    }

    public string File { get; }

    /// <summary>
    /// A live view, so its count rises as reading goes on; UniqueListFile.Entry stores the count at
    /// its start and compares later.
    /// </summary>
    public IReadOnlyList<DataProblem> Problems => _problems;

    public void Problem(string place, string message) => _problems.Add(new DataProblem(File, place, message));

    /// <summary>
    /// The largest data file read. The shipped ones are a few kilobytes; anything near this is not
    /// a data file of the game (or a link to a device that never ends).
    /// </summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    /// <summary>Parses a file; null (with a problem naming the line) when it is not JSON.</summary>
    public static JsonDocument? Parse(string path, string displayName, List<DataProblem> problems)
    {
        // The caller owns the returned document and must dispose it, but only after the last read:
        // its elements can't be used once it is disposed.
        try
        {
            return JsonDocument.Parse(InputFile.ReadAllBytes(path, MaxFileBytes), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add(new DataProblem(displayName, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "not valid JSON: " + FirstSentence(e.Message)));
        }
        catch (NotARegularFileException e)
        {
            problems.Add(new DataProblem(displayName, "", e.Reason));
        }
        catch (FileTooLargeException e)
        {
            problems.Add(new DataProblem(displayName, "", e.Reason + ": not a data file of the game"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new DataProblem(displayName, "", "cannot be read: " + e.Message));
        }
        return null;
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        // A message without the marker, or one starting with it, is kept whole, so the cut never
        // leaves an empty text.
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>Flags properties of an object that are not in the known list.</summary>
    public void OnlyKnown(JsonElement obj, string place, params string[] known)
    {
        // Silent for anything but an object, which EnumerateObject would throw on; IsObject is the
        // check that reports a wrong kind. Names are matched with their capitals, so "Name" is
        // unknown where "name" is expected.
        if (obj.ValueKind != JsonValueKind.Object) return;
        foreach (var p in obj.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                Problem(Join(place, p.Name), $"unknown field (expected one of: {string.Join(", ", known)})");
    }

    public bool IsObject(JsonElement e, string place)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Problem(place, $"expected an object, found {Describe(e)}");
        return false;
    }

    /// <summary>
    /// The root's place is empty and adds no leading dot: "" and "list" give "list", while
    /// "list[2]" and "name" give "list[2].name".
    /// </summary>
    public static string Join(string place, string name) => string.IsNullOrEmpty(place) ? name : place + "." + name;

    public static string Index(string place, int i) => $"{place}[{i}]";

    public bool TryGet(JsonElement obj, string place, string name, bool required, out JsonElement value)
    {
        value = default;
        // The object check comes first because TryGetProperty throws on other kinds. An explicit
        // null counts as absent: it is "missing" when required and silently becomes the fallback
        // when not.
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null) return true;
        if (required) Problem(Join(place, name), "missing");
        return false;
    }

    public int Int(JsonElement obj, string place, string name, int fallback, bool required = false, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(obj, place, name, required, out var v)) return fallback;
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 1.5 and for 3000000000, which doesn't fit an int, so both are reported here and not
        // as out of range.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
        {
            Problem(Join(place, name), $"expected a whole number, found {Describe(v)}");
            return fallback;
        }
        if (n < min || n > max)
        {
            Problem(Join(place, name), RangeText(n, min, max));
            return fallback;
        }
        return n;
    }

    public float Float(JsonElement obj, string place, string name, float fallback, bool required = false, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!TryGet(obj, place, name, required, out var v)) return fallback;
        // A number too large for a double, such as 1e400, can parse as infinity, hence the finite
        // check.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            Problem(Join(place, name), $"expected a number, found {Describe(v)}");
            return fallback;
        }
        // Narrowed before the range check, so a value equal to its limit passes: 0.1 as a double
        // is slightly less than 0.1f and would fail a minimum of 0.1f.
        float f = (float)d;
        if (f < min || f > max)
        {
            Problem(Join(place, name), RangeText(f, min, max));
            return fallback;
        }
        return f;
    }

    public bool Bool(JsonElement obj, string place, string name, bool fallback, bool required = false)
    {
        if (!TryGet(obj, place, name, required, out var v)) return fallback;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(Join(place, name), $"expected true or false, found {Describe(v)}");
        return fallback;
    }

    public string? String(JsonElement obj, string place, string name, string? fallback = null, bool required = false)
    {
        if (!TryGet(obj, place, name, required, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Problem(Join(place, name), $"expected text, found {Describe(v)}");
        return fallback;
    }

    public Vector3 Vector3(JsonElement obj, string place, string name, Vector3 fallback, bool required = false)
    {
        if (!TryGet(obj, place, name, required, out var v)) return fallback;
        var values = Numbers(v, Join(place, name), 3);
        // Null means Numbers has already reported the problem. One bad component drops the whole
        // vector, never mixing read and fallback numbers.
        return values == null ? fallback : new Vector3(values[0], values[1], values[2]);
    }

    /// <summary>A list of three numbers, each within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public Vector3 Vector3(JsonElement obj, string place, string name, Vector3 fallback, float min, float max, bool required = false)
    {
        if (!TryGet(obj, place, name, required, out var v)) return fallback;
        var values = Numbers(v, Join(place, name), 3, min, max);
        return values == null ? fallback : new Vector3(values[0], values[1], values[2]);
    }

    public Vector2 Vector2(JsonElement obj, string place, string name, Vector2 fallback, bool required = false, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!TryGet(obj, place, name, required, out var v)) return fallback;
        var values = Numbers(v, Join(place, name), 2, min, max);
        return values == null ? fallback : new Vector2(values[0], values[1]);
    }

    private float[]? Numbers(JsonElement v, string place, int count, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        // The kind must be tested before the length, since GetArrayLength throws on anything but
        // an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            Problem(place, $"expected a list of {count} numbers, found {Describe(v)}");
            return null;
        }
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !double.IsFinite(item.GetDouble()))
            {
                // Stops at the first bad item, so a list gives at most one problem, placed like
                // "list[2].size[1]".
                Problem(Index(place, i), $"expected a number, found {Describe(item)}");
                return null;
            }
            float f = (float)item.GetDouble();
            if (f < min || f > max)
            {
                Problem(Index(place, i), RangeText(f, min, max));
                return null;
            }
            result[i++] = f;
        }
        return result;
    }

    /// <summary>
    /// The items of an array property (empty, with a problem, when it is not an array, or when it
    /// holds more than <paramref name="maxItems"/>: none of them is read then, so that a huge list
    /// costs one problem, not one per item).
    /// </summary>
    public IEnumerable<(JsonElement item, string place)> Array(JsonElement obj, string place, string name, bool required = false, int maxItems = int.MaxValue)
    {
        // As an iterator this runs only when enumerated: the checks below report nothing until a
        // foreach starts, and enumerating twice reports twice. The document must stay undisposed
        // until the loop ends.
        if (!TryGet(obj, place, name, required, out var v)) yield break;
        string p = Join(place, name);
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(p, $"expected a list, found {Describe(v)}");
            yield break;
        }
        int length = v.GetArrayLength();
        if (length > maxItems)
        {
            Problem(p, $"has {length} items; at most {maxItems} are allowed");
            yield break;
        }
        int i = 0;
        // Items come in file order with their kind unchecked, nulls included, so the caller tests
        // each one.
        foreach (var item in v.EnumerateArray()) yield return (item, Index(p, i++));
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string RangeText(double value, double min, double max)
    {
        string v = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Called only for a value already out of range, so an open upper end means it fell below
        // the minimum: 0 with a minimum of 1 and no maximum gives "0 is below the least allowed
        // value 1". Invariant culture keeps the decimal point the same on every machine.
        if (double.IsInfinity(max) || max == int.MaxValue) return $"{v} is below the least allowed value {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        if (double.IsInfinity(min) || min == int.MinValue) return $"{v} is above the greatest allowed value {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        return $"{v} is outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)}..{max.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }
}
