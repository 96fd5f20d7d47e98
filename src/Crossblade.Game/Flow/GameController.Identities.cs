using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Flow;

// Opponent identities: every unit draws a random name with its country's flag.
public sealed partial class GameController
{
    // The authored opponents not yet given out in this level, by index into NpcDataList. Two foes
    // of one name in one fight read as a mistake, so a name comes back only once all have been used.
    private readonly List<int> _unusedOpponents = new();

    /// <summary>
    /// A random opponent identity: one draw among the authored entries not yet given out in this
    /// level, so no name repeats while unused ones remain; once all are out, the whole list again.
    /// </summary>
    public NPC GetRandomNPC()
    {
        if (NpcDataList.Count == 0)
        {
            // Nothing authored to draw from: a nameless opponent beats a failed spawn.
            Engine.Log.WriteOnce("no-opponents", "The opponent list is empty; enemies get no name.");
            return new NPC("", null);
        }
        if (_unusedOpponents.Count == 0) RefillOpponents();
        int pick = Engine.Random.Range(0, _unusedOpponents.Count);
        int index = _unusedOpponents[pick];
        // Keep the rest in order, so the same seed gives the same names.
        _unusedOpponents.RemoveAt(pick);
        if (index >= NpcDataList.Count) return GetRandomNPCFromFreshList();
        var entry = NpcDataList[index];
        return new NPC(entry.name, GetCountryFlagIcon(entry.country));
    }

    /// <summary>Every authored opponent is free again: a new level starts.</summary>
    public void ResetOpponentPicks() => _unusedOpponents.Clear();

    private void RefillOpponents()
    {
        _unusedOpponents.Clear();
        for (int i = 0; i < NpcDataList.Count; i++) _unusedOpponents.Add(i);
    }

    // The list was shortened since the last refill: start over from what is authored now.
    private NPC GetRandomNPCFromFreshList()
    {
        RefillOpponents();
        return GetRandomNPC();
    }

    /// <summary>The flag of the first country whose name matches exactly (case matters); none otherwise.</summary>
    public Picture? GetCountryFlagIcon(string country)
    {
        for (int i = 0; i < countryList.Count; i++)
            if (string.Equals(countryList[i].country, country, StringComparison.Ordinal)) return countryList[i].flagIcon;
        return null;
    }

    /// <summary>One authored opponent: display name and country name.</summary>
    public record struct NPCData(string name, string country);

    /// <summary>One authored country: its name and its flag picture.</summary>
    public record struct CountryData(string country, Picture? flagIcon);

    /// <summary>An opponent identity as handed to a unit.</summary>
    public record struct NPC(string name, Picture? flagIcon);
}
