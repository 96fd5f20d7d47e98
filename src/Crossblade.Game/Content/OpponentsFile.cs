using Crossblade.Game.Data;
using Crossblade.Game.Flow;

namespace Crossblade.Game.Content;

/// <summary>
/// Reads and checks data/opponents.json: <c>{ "opponents": [ { "name": "Kaze", "country": "Japan" }, ... ] }</c>.
/// Every enemy draws its name and country from this list, so it may not be empty; names must be
/// unique and short enough for the enemy's status display. A file with any problem gives no opponents.
/// </summary>
internal static class OpponentsFile
{
    /// <summary>The longest name the enemy status display shows in full.</summary>
    public const int MaxNameLength = 24;

    public static List<GameController.NPCData>? Read(string path, string displayName, List<DataProblem> problems)
    {
        int before = problems.Count;
        using var doc = JsonReader.Parse(path, displayName, problems);
        if (doc == null) return null;
        var r = new JsonReader(displayName, problems);
        var root = doc.RootElement;
        if (!r.IsObject(root, "")) return null;
        r.OnlyKnown(root, "", "opponents");

        var opponents = new List<GameController.NPCData>();
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (item, place) in r.Array(root, "", "opponents", required: true))
        {
            if (!r.IsObject(item, place)) continue;
            r.OnlyKnown(item, place, "name", "country");
            int itemBefore = problems.Count;
            string? name = r.String(item, place, "name", required: true);
            string? country = r.String(item, place, "country", required: true);
            string namePlace = JsonReader.Join(place, "name");
            if (name != null && CountriesFile.NameFault(name) is { } fault) r.Problem(namePlace, fault);
            else if (name != null && name.Length > MaxNameLength)
                r.Problem(namePlace, $"\"{name}\" is {name.Length} characters long; the status display shows at most {MaxNameLength}");
            else if (name != null && !seen.TryAdd(name, place)) r.Problem(namePlace, $"\"{name}\" is already listed at {seen[name]}");
            if (country != null && CountriesFile.NameFault(country) is { } countryFault) r.Problem(JsonReader.Join(place, "country"), countryFault);
            if (name != null && country != null && problems.Count == itemBefore) opponents.Add(new GameController.NPCData(name, country));
        }
        if (opponents.Count == 0 && problems.Count == before)
            r.Problem("opponents", "the list is empty; every enemy draws its name from it, so it needs at least one opponent");
        return problems.Count == before ? opponents : null;
    }

    /// <summary>
    /// The opponents whose country has no entry in <paramref name="countries"/> (names must match
    /// exactly): the game shows them without a flag, which is rarely what the author meant.
    /// </summary>
    public static void CheckCountries(IReadOnlyList<GameController.NPCData> opponents, IReadOnlyList<GameController.CountryData> countries, string displayName, List<DataProblem> problems)
    {
        var exact = new HashSet<string>(StringComparer.Ordinal);
        var loose = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var c in countries)
        {
            exact.Add(c.country);
            loose.TryAdd(c.country, c.country);
        }
        for (int i = 0; i < opponents.Count; i++)
        {
            string country = opponents[i].country;
            if (exact.Contains(country)) continue;
            string hint = loose.TryGetValue(country, out var spelled) ? $" (countries.json spells it \"{spelled}\"; names must match exactly)" : "";
            problems.Add(new DataProblem(displayName, JsonReader.Join(JsonReader.Index("opponents", i), "country"),
                $"\"{country}\" has no entry in countries.json{hint}, so this opponent shows no flag"));
        }
    }
}
