namespace Crossblade.Game.Art.Places;

/// <summary>How a place's open ground beside the road is painted.</summary>
public enum GroundPattern
{
    /// <summary>Grass in patches of light and dark with a few flowers.</summary>
    Grass,

    /// <summary>Banded rock with cracks and pebbles.</summary>
    Rock,

    /// <summary>Snow in soft drifts with a glint here and there.</summary>
    Snow,

    /// <summary>Grass under fallen leaves.</summary>
    Leaves,
}
