using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Flow;

// Opponent identity records; the queries that use them come with the duel.
public sealed partial class GameController
{
    /// <summary>One authored opponent: display name and country name.</summary>
    public record struct NPCData(string name, string country);

    /// <summary>One authored country: its name and its flag picture.</summary>
    public record struct CountryData(string country, Picture? flagIcon);

    /// <summary>An opponent identity as handed to a unit.</summary>
    public record struct NPC(string name, Picture? flagIcon);
}
