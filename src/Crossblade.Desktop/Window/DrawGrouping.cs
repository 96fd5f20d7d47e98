using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Which sub-meshes of a renderer can be drawn in one call: opaque ones whose materials differ only in
/// colour and emission (the same picture or none, the same lighting and faces), which the scene
/// shader's palette tells apart per vertex. A body's skin, clothes and gear become one draw; its
/// painted face, anything see-through and meshes with their own vertex colours keep draws of their own.
/// </summary>
internal static class DrawGrouping
{
    /// <summary>
    /// Writes into <paramref name="groups"/> (one entry per sub-mesh of <paramref name="mesh"/>) the
    /// lowest sub-mesh each one is drawn with, its own index when it is drawn alone, in the form
    /// <see cref="MeshChunker.Plan(Mesh, System.ReadOnlySpan{int})"/> takes. Sub-mesh k draws in
    /// material k, or the last material past the list's end.
    /// </summary>
    public static void Assign(Mesh mesh, List<Material> materials, Span<int> groups)
    {
        int count = mesh.SubMeshes.Count;
        bool colours = mesh.HasColors;
        for (int k = 0; k < count; k++)
        {
            groups[k] = k;
            if (colours || k >= LitShader.PaletteSize || materials.Count == 0) continue;
            var material = MaterialOf(materials, k);
            if (!Joinable(material)) continue;
            for (int j = 0; j < k; j++)
            {
                if (groups[j] != j || mesh.SubMeshes[j].Count == 0) continue;
                var other = MaterialOf(materials, j);
                if (Joinable(other) && SameSurface(material, other))
                {
                    groups[k] = j;
                    break;
                }
            }
        }
    }

    private static Material MaterialOf(List<Material> materials, int k) => k < materials.Count ? materials[k] : materials[^1];

    private static bool Joinable(Material m) => m.MainColor.A >= 1f && m.Blend == BlendMode.Alpha;

    private static bool SameSurface(Material a, Material b) =>
        ReferenceEquals(a.Picture, b.Picture) && a.Unlit == b.Unlit && a.DoubleSided == b.DoubleSided;
}
