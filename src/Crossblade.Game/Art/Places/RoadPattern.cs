namespace Crossblade.Game.Art.Places;

/// <summary>How a place's road is painted; every road fades into the ground at its edges.</summary>
public enum RoadPattern
{
    /// <summary>Sand with small stones and faint wheel tracks.</summary>
    Sand,

    /// <summary>Dry dust with deep wheel ruts and pebbles.</summary>
    Dust,

    /// <summary>Packed snow with two icy ruts.</summary>
    PackedSnow,

    /// <summary>Dirt with ruts and a few fallen leaves.</summary>
    Dirt,

    /// <summary>Stone flags in rows, with a kerb along each side.</summary>
    Flagstones,
}
