using Crossblade.Game.Data;
using Crossblade.Game.Flow;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Content;

/// <summary>
/// Reads and checks data/countries.json: <c>{ "countries": [ { "country": "Japan", "flag": { ... } }, ... ] }</c>,
/// the flag in the language described on <see cref="FlagPainter"/>, and paints every flag. Country
/// names must be unique (opponents find their flag by exact name) and every flag must show more
/// than one colour. A file with any problem gives no countries.
/// </summary>
internal static class CountriesFile
{
    public static List<GameController.CountryData>? Read(string path, string displayName, List<DataProblem> problems)
    {
        int before = problems.Count;
        using var doc = JsonReader.Parse(path, displayName, problems);
        if (doc == null) return null;
        var r = new JsonReader(displayName, problems);
        var root = doc.RootElement;
        if (!r.IsObject(root, "")) return null;
        r.OnlyKnown(root, "", "countries");

        var countries = new List<GameController.CountryData>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var seenIgnoringCase = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (item, place) in r.Array(root, "", "countries", required: true))
        {
            if (!r.IsObject(item, place)) continue;
            r.OnlyKnown(item, place, "country", "flag");
            int itemBefore = problems.Count;
            string? name = r.String(item, place, "country", required: true);
            string namePlace = JsonReader.Join(place, "country");
            if (name != null && NameFault(name) is { } fault) r.Problem(namePlace, fault);
            else if (name != null && seen.TryGetValue(name, out var first)) r.Problem(namePlace, $"\"{name}\" is already listed at {first}; each country needs one entry");
            else if (name != null && seenIgnoringCase.TryGetValue(name, out var similar))
                r.Problem(namePlace, $"\"{name}\" differs only in capitals from the country at {similar}; flags are found by the exact name, so keep one spelling");
            if (name != null)
            {
                seen.TryAdd(name, place);
                seenIgnoringCase.TryAdd(name, place);
            }

            FlagDescription? flag = null;
            if (r.TryGet(item, place, "flag", true, out var flagElement)) flag = FlagReader.Read(r, flagElement, JsonReader.Join(place, "flag"));
            if (flag == null || name == null || problems.Count != itemBefore) continue;
            var picture = FlagPainter.Paint(flag, name: "Flag." + name);
            if (IsFlat(picture)) r.Problem(JsonReader.Join(place, "flag"), "paints one flat colour; give it a second band colour, a cross or an emblem so that it reads as a flag");
            else countries.Add(new GameController.CountryData(name, picture));
        }
        if (countries.Count == 0 && problems.Count == before)
            r.Problem("countries", "the list is empty; opponents need countries to show their flags");
        return problems.Count == before ? countries : null;
    }

    /// <summary>What is wrong with a display name, or null: it must have letters and no spaces at its ends.</summary>
    public static string? NameFault(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "is empty";
        if (name.Trim().Length != name.Length) return $"\"{name}\" has spaces at its start or end";
        return null;
    }

    private static bool IsFlat(Picture picture)
    {
        var pixels = picture.Pixels;
        for (int i = 4; i < pixels.Length; i++)
            if (pixels[i] != pixels[i % 4]) return false;
        return true;
    }
}
