using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Cutting;

/// <summary>
/// Cuts a <see cref="CutTarget"/> in two along a plane and turns the halves into loose pieces that
/// fall and tumble: each a new node at the scene root with a <see cref="MeshRenderer"/>, a dynamic
/// <see cref="RigidBody"/> and a <see cref="ConvexHullCollider"/>. The sword carries one.
/// </summary>
/// <remarks>
/// <para>A piece's node sits at the piece's centre of mass with no rotation, its mesh around it in
/// world orientation. Its materials are copies of the target renderer's (one per sub-mesh, so a
/// piece can be tinted alone) followed by a copy of the cut-face material for the cap. Its mass is
/// <see cref="Density"/> times its volume, never less than <see cref="MinimumMass"/>; its hull is
/// built from at most 64 points picked on the piece's outline. The pieces keep the default layer and
/// tag, so a sword that touches them does not take them for a character. The target itself is left
/// as it was: hiding or returning it is the caller's business.</para>
/// <para>Cuts are made at once, on the calling thread: exactly one of the two callbacks runs before
/// <see cref="Cut"/> returns. Bad input (no target, a target without a mesh, a plane with no
/// direction or one that misses the mesh) ends in the failure callback, never in an exception.</para>
/// </remarks>
public sealed class PlaneCutter : Component
{
    /// <summary>Kilograms per cubic metre: about that of water, and of a body.</summary>
    internal const float DefaultDensity = 1000f;

    /// <summary>The lightest piece, in kilograms, so a sliver of a hand does not fly off like a feather.</summary>
    internal const float DefaultMinimumMass = 0.1f;

    private readonly MeshSlicer _slicer = new();
    private readonly Mesh _baked = new("Baked");
    private readonly List<Vector3> _hull = new();
    private float _density = DefaultDensity;
    private float _minimumMass = DefaultMinimumMass;

    /// <summary>Mass per unit of volume of the pieces, in kilograms per cubic metre; positive.</summary>
    internal float Density
    {
        get => _density;
        set => _density = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Density must be positive.");
    }

    /// <summary>The least mass a piece gets, in kilograms; positive.</summary>
    internal float MinimumMass
    {
        get => _minimumMass;
        set => _minimumMass = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A minimum mass must be positive.");
    }

    /// <summary>
    /// Cuts <paramref name="target"/>'s current shape by the plane through
    /// <paramref name="pointOnPlane"/> with normal <paramref name="planeNormal"/> (world space, any
    /// length but zero). On success, calls <paramref name="onSuccess"/> once with the two new pieces,
    /// the one on the normal's side first; otherwise calls <paramref name="onFailure"/> once. Either
    /// callback may be null.
    /// </summary>
    public void Cut(CutTarget? target, Vector3 pointOnPlane, Vector3 planeNormal, Material? cutFaceMaterial,
        Action<IReadOnlyList<Node>>? onSuccess, Action? onFailure)
    {
        var pieces = TryCut(target, pointOnPlane, planeNormal, cutFaceMaterial);
        if (pieces != null) onSuccess?.Invoke(pieces);
        else onFailure?.Invoke();
    }

    private Node[]? TryCut(CutTarget? target, Vector3 point, Vector3 normal, Material? cutFaceMaterial)
    {
        if (target == null || !target.IsAlive || target.Node == null || !target.Node.IsAlive) return null;
        var scene = target.Node.Scene;
        if (scene == null) return null;
        if (!IsFinite(point) || !IsFinite(normal)) return null;
        float length = normal.Length();
        if (!(length > 1e-12f)) return null;
        normal /= length;

        if (!target.BakeCurrentShape(_baked)) return null;
        var plane = new Plane(normal, -Vector3.Dot(normal, point));
        if (!_slicer.Slice(_baked, plane, out var above, out var below)) return null;

        var materials = target.Materials;
        string name = target.Node.Name;
        int sourceSubMeshes = _baked.SubMeshes.Count;
        return new[]
        {
            MakePiece(scene, name + " (piece 1)", above, materials, sourceSubMeshes, cutFaceMaterial),
            MakePiece(scene, name + " (piece 2)", below, materials, sourceSubMeshes, cutFaceMaterial),
        };
    }

    private Node MakePiece(SceneTree scene, string name, Mesh mesh, IReadOnlyList<Material> materials, int sourceSubMeshes, Material? cutFaceMaterial)
    {
        var (volume, centre) = MeshMassProperties.Compute(mesh);
        var positions = mesh.Positions;
        for (int i = 0; i < positions.Count; i++) positions[i] -= centre;
        mesh.MarkChanged();

        var node = scene.CreateNode(name);
        node.Position = centre;

        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        for (int k = 0; k < sourceSubMeshes; k++) renderer.Materials.Add(MaterialFor(materials, k));
        renderer.Materials.Add(cutFaceMaterial?.Clone() ?? MaterialFor(materials, 0));

        float mass = MathF.Max(_minimumMass, volume * _density);
        node.AddComponent<RigidBody>(body =>
        {
            body.Mode = BodyMode.Dynamic;
            body.Mass = mass;
        });

        _hull.Clear();
        HullPointSampler.Sample(positions, _hull);
        if (_hull.Count >= 4)
        {
            var points = _hull.ToArray();
            node.AddComponent<ConvexHullCollider>(collider => collider.Points = points);
        }
        else
        {
            // Fewer than four distinct corners span no volume: a small box keeps the piece solid.
            var (min, max) = mesh.Bounds();
            node.AddComponent<BoxCollider>(box =>
            {
                box.Size = Vector3.Max(max - min, new Vector3(0.01f));
                box.Center = (min + max) * 0.5f;
            });
        }
        return node;
    }

    private static Material MaterialFor(IReadOnlyList<Material> materials, int subMesh)
    {
        if (materials.Count == 0) return new Material("Piece", Color.White);
        return materials[Math.Min(subMesh, materials.Count - 1)].Clone();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
