using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Cutting;

/// <summary>
/// The mesh a <see cref="PlaneCutter"/> splits: a <see cref="SkinnedMeshRenderer"/> (a body, in
/// whatever pose it is in now) or a <see cref="MeshRenderer"/> (a rigid prop).
/// </summary>
/// <remarks>
/// <see cref="Renderer"/> names the renderer; left empty, the target uses the first skinned renderer
/// on its node or below it, or failing that the first mesh renderer. A destroyed renderer counts as
/// absent. The target does nothing each frame; it is only read when a cut is made.
/// </remarks>
public sealed class CutTarget : Component
{
    private Component? _renderer;

    /// <summary>
    /// The renderer to cut: a <see cref="SkinnedMeshRenderer"/>, a <see cref="MeshRenderer"/>, or null
    /// for the first one found on this node or below it.
    /// </summary>
    /// <exception cref="ArgumentException">Another kind of component is given.</exception>
    public Component? Renderer
    {
        get => _renderer;
        set
        {
            if (value is not (null or SkinnedMeshRenderer or MeshRenderer))
                throw new ArgumentException($"A cut target is a skinned or plain mesh renderer, not {value.GetType().Name}.", nameof(value));
            _renderer = value;
        }
    }

    /// <summary>The renderer a cut would use now, or null when there is none alive.</summary>
    internal Component? ActiveRenderer
    {
        get
        {
            if (_renderer != null) return _renderer.IsAlive ? _renderer : null;
            if (Node == null) return null;
            return (Component?)Node.GetComponentInChildren<SkinnedMeshRenderer>() ?? Node.GetComponentInChildren<MeshRenderer>();
        }
    }

    /// <summary>The materials of the renderer a cut would use, one per sub-mesh; empty without one.</summary>
    internal IReadOnlyList<Material> Materials => ActiveRenderer switch
    {
        SkinnedMeshRenderer skinned => skinned.Materials,
        MeshRenderer plain => plain.Materials,
        _ => Array.Empty<Material>(),
    };

    /// <summary>
    /// The target's current shape as one new mesh in world space: a skinned body in its pose of this
    /// moment, a plain mesh as its node places it. Empty (no vertices) when there is no renderer or
    /// the renderer has no mesh.
    /// </summary>
    internal Mesh BakeCurrentShape()
    {
        var mesh = new Mesh();
        BakeCurrentShape(mesh);
        return mesh;
    }

    /// <summary>
    /// As <see cref="BakeCurrentShape()"/>, into <paramref name="into"/>, reusing its lists. Returns
    /// false, leaving <paramref name="into"/> empty, when there is nothing to bake.
    /// </summary>
    public bool BakeCurrentShape(Mesh into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Mesh? source;
        Node node;
        switch (ActiveRenderer)
        {
            case SkinnedMeshRenderer skinned when skinned.SharedMesh != null:
                source = skinned.SharedMesh;
                node = skinned.Node;
                skinned.BakeMesh(into);
                break;
            case MeshRenderer plain when plain.Mesh != null:
                source = plain.Mesh;
                node = plain.Node;
                CopyMesh(source, into);
                break;
            default:
                Empty(into);
                return false;
        }
        CopyList(source.Colors, into.Colors);
        into.Name = source.Name;
        ToWorld(into, node.WorldMatrix);
        into.MarkChanged();
        if (into.Positions.Count > 0 && into.TriangleCount > 0) return true;
        Empty(into);
        return false;
    }

    private static void ToWorld(Mesh mesh, Matrix4x4 world)
    {
        var positions = CollectionsMarshal.AsSpan(mesh.Positions);
        for (int i = 0; i < positions.Length; i++) positions[i] = Vector3.Transform(positions[i], world);

        // Normals go through the inverse transpose, so that a squashed node still shades right.
        var normals = CollectionsMarshal.AsSpan(mesh.Normals);
        if (normals.Length == 0) return;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        normalMatrix.Translation = Vector3.Zero;
        for (int i = 0; i < normals.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            float l = n.LengthSquared();
            normals[i] = l > 1e-20f ? n / MathF.Sqrt(l) : normals[i];
        }
    }

    private static void CopyMesh(Mesh from, Mesh into)
    {
        CopyList(from.Positions, into.Positions);
        CopyList(from.Normals, into.Normals);
        CopyList(from.TexCoords, into.TexCoords);
        into.BoneWeights.Clear();
        into.BindPoses.Clear();
        while (into.SubMeshes.Count < from.SubMeshes.Count) into.SubMeshes.Add(new List<int>());
        if (into.SubMeshes.Count > from.SubMeshes.Count) into.SubMeshes.RemoveRange(from.SubMeshes.Count, into.SubMeshes.Count - from.SubMeshes.Count);
        for (int k = 0; k < from.SubMeshes.Count; k++) CopyList(from.SubMeshes[k], into.SubMeshes[k]);
    }

    private static void Empty(Mesh mesh)
    {
        mesh.Positions.Clear();
        mesh.Normals.Clear();
        mesh.TexCoords.Clear();
        mesh.Colors.Clear();
        mesh.BoneWeights.Clear();
        mesh.BindPoses.Clear();
        for (int k = 0; k < mesh.SubMeshes.Count; k++) mesh.SubMeshes[k].Clear();
        mesh.MarkChanged();
    }

    private static void CopyList<T>(List<T> from, List<T> to)
    {
        CollectionsMarshal.SetCount(to, from.Count);
        CollectionsMarshal.AsSpan(from).CopyTo(CollectionsMarshal.AsSpan(to));
    }
}
