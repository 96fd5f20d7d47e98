using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a main colour whose alpha makes it transparent, an optional picture, and
/// whether it is lit by the scene's light. Renderers hold their own material instances.
/// </summary>
public sealed class Material
{
    public Material(string name, Color mainColor)
    {
        Name = name;
        MainColor = mainColor;
    }

    public string Name { get; set; }

    public Color MainColor { get; set; }

    /// <summary>A picture multiplied with the main colour, or null.</summary>
    public Picture? Picture { get; set; }

    /// <summary>Unlit materials ignore the light (markers, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Emission added on top of the lit colour, for glowing parts.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Both faces of every triangle are drawn, so a thin surface (a blade's trail, a banner) still
    /// shows from behind. Off by default: closed models hide their back faces.
    /// </summary>
    public bool DoubleSided { get; set; }

    /// <summary>How the surface combines with what is behind it; see-through by its alpha unless <see cref="BlendMode.Additive"/>.</summary>
    public BlendMode Blend { get; set; }

    internal Material Clone() => new(Name, MainColor) { Picture = Picture, Unlit = Unlit, Emission = Emission, DoubleSided = DoubleSided, Blend = Blend };
}
