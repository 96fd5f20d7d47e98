using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Places;

/// <summary>The five places a level can be set in, by the names level files use.</summary>
public static class PlaceLooks
{
    /// <summary>Green grass, a sand road and a blue sky with fair-weather clouds; the sun high behind the player.</summary>
    public static readonly PlaceLook Meadow = new()
    {
        Name = "meadow",
        Zenith = new Color(0.25f, 0.5f, 0.88f),
        Horizon = new Color(0.74f, 0.86f, 0.97f),
        SkyGround = new Color(0.5f, 0.62f, 0.45f),
        SunDiscColor = new Color(1f, 0.98f, 0.9f),
        CloudCover = 0.5f,
        CloudColor = new Color(1f, 1f, 1f),
        LightColor = new Color(1f, 0.96f, 0.88f),
        LightIntensity = 1.05f,
        Ambient = new Color(0.4f, 0.45f, 0.52f),
        SunAzimuth = 150f,
        SunElevation = 52f,
        HazeDensity = 0.009f,
        Ground = GroundPattern.Grass,
        GroundColor = new Color(0.45f, 0.66f, 0.3f),
        GroundShade = new Color(0.3f, 0.5f, 0.22f),
        GroundDetail = new Color(0.98f, 0.92f, 0.45f),
        Road = RoadPattern.Sand,
        RoadColor = new Color(0.8f, 0.7f, 0.5f),
        RoadShade = new Color(0.62f, 0.52f, 0.37f),
        Water = new Color(0.26f, 0.52f, 0.74f),
        Seed = 11,
    };

    /// <summary>Ochre and red rock, a dusty road, a warm high sun and a hazy, dusty horizon.</summary>
    public static readonly PlaceLook Canyon = new()
    {
        Name = "canyon",
        Zenith = new Color(0.26f, 0.46f, 0.8f),
        Horizon = new Color(0.95f, 0.8f, 0.6f),
        SkyGround = new Color(0.62f, 0.42f, 0.28f),
        SunDiscColor = new Color(1f, 0.95f, 0.8f),
        SunGlow = 0.5f,
        CloudCover = 0.15f,
        CloudColor = new Color(1f, 0.93f, 0.84f),
        LightColor = new Color(1f, 0.87f, 0.68f),
        LightIntensity = 1.1f,
        Ambient = new Color(0.48f, 0.4f, 0.36f),
        SunAzimuth = -160f,
        SunElevation = 48f,
        HazeDensity = 0.02f,
        Ground = GroundPattern.Rock,
        GroundColor = new Color(0.78f, 0.47f, 0.28f),
        GroundShade = new Color(0.6f, 0.3f, 0.18f),
        GroundDetail = new Color(0.88f, 0.7f, 0.5f),
        Road = RoadPattern.Dust,
        RoadColor = new Color(0.86f, 0.74f, 0.56f),
        RoadShade = new Color(0.68f, 0.54f, 0.38f),
        Water = new Color(0.3f, 0.5f, 0.5f),
        Seed = 23,
    };

    /// <summary>White drifts, a packed-snow road with ruts, a pale sky and a cold low sun ahead.</summary>
    public static readonly PlaceLook Snow = new()
    {
        Name = "snow",
        Zenith = new Color(0.5f, 0.64f, 0.84f),
        Horizon = new Color(0.86f, 0.9f, 0.95f),
        SkyGround = new Color(0.82f, 0.86f, 0.9f),
        SunDiscColor = new Color(1f, 0.98f, 0.94f),
        SunSize = 2f,
        SunGlow = 0.45f,
        CloudCover = 0.55f,
        CloudColor = new Color(0.93f, 0.94f, 0.97f),
        CloudHeight = 0.7f,
        LightColor = new Color(0.9f, 0.94f, 1f),
        LightIntensity = 0.9f,
        Ambient = new Color(0.52f, 0.57f, 0.68f),
        SunAzimuth = -10f,
        SunElevation = 11f,
        HazeDensity = 0.016f,
        Ground = GroundPattern.Snow,
        GroundColor = new Color(0.94f, 0.96f, 0.99f),
        GroundShade = new Color(0.72f, 0.78f, 0.88f),
        GroundDetail = new Color(1f, 1f, 1f),
        Road = RoadPattern.PackedSnow,
        RoadColor = new Color(0.8f, 0.79f, 0.78f),
        RoadShade = new Color(0.62f, 0.62f, 0.64f),
        Water = new Color(0.28f, 0.42f, 0.55f),
        Seed = 37,
    };

    /// <summary>Orange and brown grass under leaves, a dirt road and a low golden sun ahead.</summary>
    public static readonly PlaceLook Autumn = new()
    {
        Name = "autumn",
        Zenith = new Color(0.33f, 0.48f, 0.76f),
        Horizon = new Color(0.98f, 0.8f, 0.56f),
        SkyGround = new Color(0.55f, 0.4f, 0.25f),
        SunDiscColor = new Color(1f, 0.86f, 0.56f),
        SunSize = 3f,
        SunGlow = 0.6f,
        CloudCover = 0.3f,
        CloudColor = new Color(1f, 0.88f, 0.74f),
        LightColor = new Color(1f, 0.8f, 0.52f),
        LightIntensity = 1.1f,
        Ambient = new Color(0.46f, 0.41f, 0.4f),
        SunAzimuth = 12f,
        SunElevation = 8f,
        HazeDensity = 0.013f,
        Ground = GroundPattern.Leaves,
        GroundColor = new Color(0.62f, 0.46f, 0.22f),
        GroundShade = new Color(0.42f, 0.3f, 0.15f),
        GroundDetail = new Color(0.9f, 0.36f, 0.12f),
        Road = RoadPattern.Dirt,
        RoadColor = new Color(0.55f, 0.4f, 0.27f),
        RoadShade = new Color(0.4f, 0.28f, 0.18f),
        Water = new Color(0.22f, 0.35f, 0.4f),
        Seed = 41,
    };

    /// <summary>A castle road at dusk: a deep blue and purple sky with stars, stone flags, a cool ambient and a warm sun setting ahead.</summary>
    public static readonly PlaceLook Dusk = new()
    {
        Name = "dusk",
        Zenith = new Color(0.05f, 0.06f, 0.2f),
        Horizon = new Color(0.5f, 0.33f, 0.48f),
        SkyGround = new Color(0.12f, 0.11f, 0.17f),
        SunDiscColor = new Color(1f, 0.62f, 0.34f),
        SunSize = 3.2f,
        SunGlow = 0.7f,
        CloudCover = 0.2f,
        CloudColor = new Color(0.5f, 0.36f, 0.5f),
        CloudHeight = 0.6f,
        Stars = 0.7f,
        LightColor = new Color(1f, 0.64f, 0.42f),
        LightIntensity = 0.85f,
        Ambient = new Color(0.32f, 0.35f, 0.55f),
        SunAzimuth = -14f,
        SunElevation = 5f,
        HazeDensity = 0.014f,
        Ground = GroundPattern.Grass,
        GroundColor = new Color(0.26f, 0.36f, 0.3f),
        GroundShade = new Color(0.16f, 0.24f, 0.22f),
        GroundDetail = new Color(0.6f, 0.55f, 0.8f),
        Road = RoadPattern.Flagstones,
        RoadColor = new Color(0.6f, 0.58f, 0.6f),
        RoadShade = new Color(0.36f, 0.34f, 0.38f),
        Water = new Color(0.14f, 0.2f, 0.36f),
        Seed = 53,
    };

    /// <summary>Every place, in the order the levels visit them.</summary>
    public static IReadOnlyList<PlaceLook> All { get; } = new[] { Meadow, Canyon, Snow, Autumn, Dusk };

    /// <summary>The place a level file names, or null for a name that is none of them (the level keeps the plain look).</summary>
    public static PlaceLook? Find(string? name)
    {
        if (name == null) return null;
        foreach (var look in All)
            if (string.Equals(look.Name, name, StringComparison.Ordinal)) return look;
        return null;
    }
}
