using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Places;

/// <summary>
/// How one themed place looks: its sky, its sun and ambient light, the haze that fades the distance
/// into the horizon, and the paint of its ground, road and water. Only for show: nothing here
/// touches a fight.
/// </summary>
public sealed record PlaceLook
{
    public required string Name { get; init; }

    // ---------------------------------------------------------------- sky

    public required Color Zenith { get; init; }

    public required Color Horizon { get; init; }

    /// <summary>The sky's colour below the horizon, seen past the edges of the level.</summary>
    public required Color SkyGround { get; init; }

    /// <summary>The sun disc's radius in degrees.</summary>
    public float SunSize { get; init; } = 2.5f;

    public required Color SunDiscColor { get; init; }

    public float SunGlow { get; init; } = 0.35f;

    public float CloudCover { get; init; }

    public Color CloudColor { get; init; } = Color.White;

    public float CloudHeight { get; init; } = 1f;

    public float Stars { get; init; }

    // ---------------------------------------------------------------- light

    public required Color LightColor { get; init; }

    public float LightIntensity { get; init; } = 1f;

    public required Color Ambient { get; init; }

    /// <summary>Where the sun stands, in degrees about the vertical from the road's way ahead (+z), positive toward -x.</summary>
    public required float SunAzimuth { get; init; }

    /// <summary>How high the sun stands above the horizon, in degrees.</summary>
    public required float SunElevation { get; init; }

    /// <summary>How quickly distance fades into the horizon colour, per metre.</summary>
    public float HazeDensity { get; init; } = 0.011f;

    // ---------------------------------------------------------------- ground, road, water

    public required GroundPattern Ground { get; init; }

    /// <summary>The ground's main colour, its darker shade and a third for details (flowers, pebbles, leaves).</summary>
    public required Color GroundColor { get; init; }

    public required Color GroundShade { get; init; }

    public required Color GroundDetail { get; init; }

    public required RoadPattern Road { get; init; }

    public required Color RoadColor { get; init; }

    public required Color RoadShade { get; init; }

    public required Color Water { get; init; }

    /// <summary>Seeds the painted detail and the clouds, so each place has its own.</summary>
    public int Seed { get; init; }
}
