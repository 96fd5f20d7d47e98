using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// What the window draws behind the scene instead of the camera's plain gradient: a sky from the
/// zenith down to the horizon and on to the ground colour, a sun disc with a soft glow where the
/// scene's light comes from, soft clouds and stars, and a distance haze in the horizon colour.
/// The first enabled sky in the scene is the one drawn; a scene without one keeps the camera's look.
/// </summary>
public sealed class Sky : Component
{
    public Color Zenith { get; set; } = new(0.3f, 0.5f, 0.85f);

    public Color Horizon { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>The colour below the horizon, where no ground hides it.</summary>
    public Color Ground { get; set; } = new(0.45f, 0.5f, 0.45f);

    /// <summary>The sun disc's radius in degrees; 0 hides it.</summary>
    public float SunSize { get; set; } = 2.5f;

    public Color SunColor { get; set; } = new(1f, 0.97f, 0.88f);

    /// <summary>How strongly the sun lights the sky around its disc, 0..1.</summary>
    public float SunGlow { get; set; } = 0.35f;

    /// <summary>How much of the sky the clouds cover, 0..1.</summary>
    public float CloudCover { get; set; }

    public Color CloudColor { get; set; } = new(1f, 1f, 1f);

    /// <summary>How high the cloud layer seems: larger spreads the clouds wider, smaller crowds them.</summary>
    public float CloudHeight { get; set; } = 1f;

    /// <summary>Which pattern of clouds and stars: the same seed always gives the same sky.</summary>
    public int Seed { get; set; }

    /// <summary>How many stars show, 0..1 (0: none).</summary>
    public float Stars { get; set; }

    /// <summary>How quickly distance fades surfaces into the horizon colour, per metre.</summary>
    public float HazeDensity { get; set; } = 0.011f;
}
