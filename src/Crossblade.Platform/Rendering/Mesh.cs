using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates and index triples, split into
/// sub-meshes that each draw with one material of the renderer. <see cref="Version"/> grows on every
/// change, so the window knows when to upload it again.
/// </summary>
/// <remarks>
/// A mesh for a <see cref="SkinnedMeshRenderer"/> also carries one <see cref="BoneWeights"/> entry per
/// vertex and one <see cref="BindPoses"/> matrix per bone. Meshes without them are plain meshes.
/// </remarks>
public sealed class Mesh
{
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    internal string Name { get; set; }

    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<Vector2> TexCoords { get; } = new();

    /// <summary>
    /// Per-vertex colours multiplied with the material's colour, alpha included; empty on a mesh
    /// without them. They count only when there is exactly one per vertex.
    /// </summary>
    public List<Color> Colors { get; } = new();

    /// <summary>Whether the mesh carries one colour per vertex.</summary>
    public bool HasColors => Colors.Count == Positions.Count && Positions.Count > 0;

    /// <summary>Index triples per sub-mesh; sub-mesh k draws with material k.</summary>
    public List<List<int>> SubMeshes { get; } = new() { new List<int>() };

    /// <summary>Per vertex, the bones it follows and their weights; empty on a mesh that is not skinned.</summary>
    public List<BoneWeight4> BoneWeights { get; } = new();

    /// <summary>
    /// Per bone, the inverse of the bone's matrix in the bind pose, relative to the renderer's node:
    /// it takes a vertex from the renderer's local space into the bone's space as the mesh was modelled.
    /// </summary>
    public List<Matrix4x4> BindPoses { get; } = new();

    /// <summary>Whether every vertex has bone weights and there is at least one bind pose.</summary>
    public bool IsSkinned => BindPoses.Count > 0 && BoneWeights.Count == Positions.Count && Positions.Count > 0;

    public int Version { get; private set; }

    /// <summary>
    /// Grows with every change except one of positions and normals alone (<see cref="MarkPoseChanged"/>):
    /// while it stays, the vertex count, triangles, sub-meshes, texture coordinates and colours are
    /// as they were, so the window keeps its plan and index buffers and sends only the moved vertices.
    /// </summary>
    public int TopologyVersion { get; private set; }

    public int VertexCount => Positions.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in SubMeshes) n += s.Count / 3;
            return n;
        }
    }

    /// <summary>Call after changing the lists.</summary>
    public void MarkChanged()
    {
        Version++;
        TopologyVersion++;
    }

    /// <summary>
    /// Call after changing only the values of <see cref="Positions"/> and <see cref="Normals"/>, each
    /// list keeping its count (a new pose of a skinned body); any other change needs <see cref="MarkChanged"/>.
    /// </summary>
    public void MarkPoseChanged() => Version++;

    /// <summary>
    /// A mesh of its own with the same contents and versions: changing either leaves the other as it
    /// was. Cheaper than building the same shape again.
    /// </summary>
    public Mesh Copy()
    {
        var copy = new Mesh(Name) { Version = Version, TopologyVersion = TopologyVersion };
        copy.Positions.AddRange(Positions);
        copy.Normals.AddRange(Normals);
        copy.TexCoords.AddRange(TexCoords);
        copy.Colors.AddRange(Colors);
        copy.SubMeshes.Clear();
        foreach (var indices in SubMeshes) copy.SubMeshes.Add(new List<int>(indices));
        copy.BoneWeights.AddRange(BoneWeights);
        copy.BindPoses.AddRange(BindPoses);
        return copy;
    }

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
