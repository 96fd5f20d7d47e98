namespace Crossblade.Game.Art.Places.Props;

/// <summary>
/// How a place is dressed: its colours, the props that stand close beside the road (low ones, or
/// slender ones that hide no one) and those that stand further off, each with how often it comes up.
/// </summary>
public sealed record PropKit(string Theme, PropPalette Palette, PropKit.Entry[] Near, PropKit.Entry[] Far)
{
    /// <summary>A prop of the kit, how often it is picked against the others of its row, and how many looks it has.</summary>
    public sealed record Entry(PropKind Kind, int Weight, int Variants = 1);
}
