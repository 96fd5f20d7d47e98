namespace Crossblade.Game.Art.Places.Props;

/// <summary>The props a place is dressed with.</summary>
public enum PropKind
{
    LeafyTree,
    AutumnTree,
    Conifer,
    SnowyConifer,
    Rock,
    Boulder,
    Fence,
    Crate,
    Banner,
    Torch,
    RuinedWall,
    BrokenColumn,
    CastleWall,
    Cactus,
}
