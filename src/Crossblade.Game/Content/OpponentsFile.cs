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

    public static List<GameController.NPCData>? Read(string path, string displayName, List<DataProblem> problems) =>
        UniqueListFile.Read(path, displayName, problems, "opponents", ["name", "country"],
            "the list is empty; every enemy draws its name from it, so it needs at least one opponent", ReadOpponent);

    private static GameController.NPCData? ReadOpponent(UniqueListFile.Entry entry)
    {
        string? country = entry.Reader.String(entry.Element, entry.Place, "country", required: true);
        entry.CheckName(
            repeated: static (name, first) => $"\"{name}\" is already listed at {first}",
            ownFault: static name => name.Length > MaxNameLength ? $"\"{name}\" is {name.Length} characters long; the status display shows at most {MaxNameLength}" : null);
        if (country != null && UniqueListFile.NameFault(country) is { } countryFault) entry.Reader.Problem(JsonReader.Join(entry.Place, "country"), countryFault);
        return entry.Name is { } name && country != null ? new GameController.NPCData(name, country) : null;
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
