using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// A line of text in the interface font, drawn in its node's rectangle: across it by
/// <see cref="Alignment"/>, centred on its height. The size is the height of a line in canvas units.
/// An outline keeps a label readable over the bright 3D view.
/// </summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line, in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public Color Color { get; set; } = Color.White;

    public UITextAlignment Alignment { get; set; } = UITextAlignment.Centre;

    /// <summary>The colour of the outline round every letter; fully transparent draws none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Thickness of the outline, in canvas units.</summary>
    public float OutlineWidth { get; set; } = 2f;
}
