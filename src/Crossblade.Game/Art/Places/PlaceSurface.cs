namespace Crossblade.Game.Art.Places;

/// <summary>What a block of a level's ground is, as far as its paint goes.</summary>
public enum PlaceSurface
{
    /// <summary>Open ground beside the road.</summary>
    Ground,

    /// <summary>The walkable road.</summary>
    Road,

    /// <summary>Water lying below the level, seen through the gaps the jumps cross.</summary>
    Water,
}
