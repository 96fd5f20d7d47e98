using System.Numerics;
using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Window;

/// <summary>The sun as the shader takes it: the direction light travels, its colour times intensity, and the ambient.</summary>
internal readonly record struct SceneLighting(Vector3 Travel, Vector3 Color, Vector3 Ambient)
{
    /// <summary>A high sun from behind the viewer's right shoulder (for a camera looking along +z), for scenes that bring no light of their own.</summary>
    public static SceneLighting Default => new(Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)), new Vector3(1f, 0.97f, 0.92f), new Vector3(0.38f, 0.42f, 0.5f));

    public static SceneLighting From(DirectionalLight light)
    {
        var travel = light.Direction;
        travel = travel.LengthSquared() > 1e-12f ? Vector3.Normalize(travel) : Default.Travel;
        return new SceneLighting(travel, RaylibConvert.ToVector3(light.Color) * light.Intensity, RaylibConvert.ToVector3(light.Ambient));
    }
}
