using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>Draws a mesh at its node's world pose with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// Brings the mesh up to date before it is drawn, for a mesh that only the picture needs and
    /// that is built only when it is to be seen (a blade's trail); null for a mesh kept up to date.
    /// </summary>
    internal Action? BeforeDraw { get; set; }

    /// <summary>The mesh as it is to be drawn this frame: what a drawer reads instead of <see cref="Mesh"/>.</summary>
    public Mesh? MeshForFrame()
    {
        BeforeDraw?.Invoke();
        return Mesh;
    }

    public List<Material> Materials { get; } = new();

    /// <summary>Drawn only while this is on (and the node is active).</summary>
    public bool Visible { get; set; } = true;

    public bool CastsShadow { get; set; } = true;

    /// <summary>
    /// A colour laid over everything this renderer draws, after lighting: its alpha says how much,
    /// from 0 (the surfaces as lit, the default) to 1 (painted flat in that colour). For flashes and
    /// glows that belong to this one body, whichever materials it shares with others.
    /// </summary>
    public Color Overlay { get; set; } = Color.Clear;

    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            Materials.Clear();
            if (value != null) Materials.Add(value);
        }
    }
}
