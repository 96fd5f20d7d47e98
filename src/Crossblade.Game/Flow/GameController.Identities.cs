using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Flow;

// Opponent identities: every unit draws a random name with its country's flag.
public sealed partial class GameController
{
    /// <summary>A random opponent identity, drawn with replacement from the authored list.</summary>
    public NPC GetRandomNPC()
    {
        if (NpcDataList.Count == 0)
        {
            // Nothing authored to draw from: a nameless opponent beats a failed spawn.
            Engine.Log.WriteOnce("no-opponents", "The opponent list is empty; enemies get no name.");
            return new NPC("", null);
        }
        var entry = NpcDataList[Engine.Random.Range(0, NpcDataList.Count)];
        return new NPC(entry.name, GetCountryFlagIcon(entry.country));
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
