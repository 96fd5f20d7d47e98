using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Game.Art.Bodies;
using Crossblade.Platform;
using Crossblade.Platform.Cutting;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Bench;

/// <summary>
/// The killing blow: one cut of a humanoid enemy in a bent pose, through the chest at a slant.
/// <see cref="BakeAndSlice"/> is the geometry alone (skinning the pose into world space, splitting,
/// capping); <see cref="CutWithColliders"/> is the whole cut the game makes: the same, plus the two
/// pieces as scene nodes with renderers, dynamic bodies and hull colliders, the hulls built by the
/// physics world (the game pushes each piece at once, which makes the world build them), and the
/// pieces destroyed again so that every run starts from the same scene.
/// </summary>
[MemoryDiagnoser]
public class CutBenchmark
{
    private readonly Mesh _baked = new("Baked");
    private readonly MeshSlicer _slicer = new();
    private Engine _engine = null!;
    private CutTarget _target = null!;
    private PlaneCutter _cutter = null!;
    private Material _cutFace = null!;
    private Action<IReadOnlyList<Node>> _keep = null!;
    private IReadOnlyList<Node> _pieces = Array.Empty<Node>();
    private Vector3 _point;
    private Vector3 _normal;
    private Plane _plane;

    /// <summary>The body's look: its gear changes the triangle count.</summary>
    [Params("plain", "full plate")]
    public string Body { get; set; } = "plain";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 4 });
        var options = Body == "plain"
            ? new HumanoidOptions()
            : new HumanoidOptions { Armour = HumanoidArmour.FullPlate, Headgear = HumanoidHeadgear.HornedHelmet };
        var body = HumanoidBuilder.Build(options);
        body.LocalPosition = new Vector3(1f, 0f, 4f);
        body.LocalRotation = MathX.AngleAxis(160f, Vector3.UnitY);
        Turn(body, HumanoidBones.Spine, 20f, Vector3.UnitX);
        Turn(body, HumanoidBones.LeftUpperArm, -70f, Vector3.UnitZ);
        Turn(body, HumanoidBones.LeftLowerArm, 40f, Vector3.UnitY);
        Turn(body, HumanoidBones.RightUpperArm, 50f, Vector3.UnitZ);
        Turn(body, HumanoidBones.RightLowerArm, -80f, Vector3.UnitY);
        Turn(body, HumanoidBones.LeftUpperLeg, -30f, Vector3.UnitX);
        Turn(body, HumanoidBones.LeftLowerLeg, 45f, Vector3.UnitX);
        _engine.Scene.AddRoot(body);
        _target = body.AddComponent<CutTarget>();
        _cutter = _engine.Scene.CreateNode("Sword").AddComponent<PlaneCutter>();
        _cutFace = new Material("CutFace", new Color(0.75f, 0.1f, 0.12f));
        _keep = pieces => _pieces = pieces;
        _point = new Vector3(1f, 1.3f, 4f);
        _normal = Vector3.Normalize(new Vector3(0.3f, 1f, 0.15f));
        _plane = new Plane(_normal, -Vector3.Dot(_normal, _point));

        _target.BakeCurrentShape(_baked);
        if (!_slicer.Slice(_baked, _plane, out var above, out var below)) throw new InvalidOperationException("The benchmark's cut misses the body.");
        var stats = _slicer.LastStats;
        Console.WriteLine($"// {Body} body: {_baked.TriangleCount} triangles, {_baked.VertexCount} vertices; pieces of {above.TriangleCount} and {below.TriangleCount} triangles; " +
            $"{stats.SplitTriangles} split, {stats.OuterLoops} cap outlines");
    }

    [Benchmark]
    public int BakeAndSlice()
    {
        _target.BakeCurrentShape(_baked);
        return _slicer.Slice(_baked, _plane, out var above, out var below) ? above.TriangleCount + below.TriangleCount : 0;
    }

    [Benchmark]
    public int CutWithColliders()
    {
        _pieces = Array.Empty<Node>();
        _cutter.Cut(_target, _point, _normal, _cutFace, _keep, null);
        var pieces = _pieces;
        for (int i = 0; i < pieces.Count; i++) pieces[i].GetComponent<RigidBody>()!.AddImpulse(Vector3.UnitY);
        for (int i = 0; i < pieces.Count; i++) _engine.Scene.DestroyImmediate(pieces[i]);
        return pieces.Count;
    }

    private static void Turn(Node body, string bone, float degrees, Vector3 axis) =>
        body.FindDescendant(bone)!.LocalRotation = MathX.AngleAxis(degrees, axis);
}
