using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Crossblade.Platform.Physics;

/// <summary>
/// The physics of one engine, on Jitter2: bodies, colliders, contact and trigger reports, the
/// character mover and the queries. Made on first use by <see cref="For"/>; colliders, bodies and
/// joints join it when they are enabled and leave it when they are disabled or destroyed.
/// </summary>
/// <remarks>
/// <para>Runs in <see cref="FramePhase.Physics"/> on a fixed <see cref="FixedStep"/>, as many steps as
/// the frame's scaled time holds (at most <see cref="MaxStepsPerFrame"/>). Each step, in order:
/// static and dynamic bodies whose nodes code moved jump there; kinematic bodies get the velocity that
/// takes them to their node's pose over the step (so that dynamic bodies they hit are pushed with
/// the right speed and their contacts persist; a jump of more than <see cref="TeleportDistance"/>
/// is a teleport instead); the world steps; dynamic bodies write their pose to their nodes
/// (parents before children); then the reports of that step are delivered, outside Jitter's
/// callbacks, so handlers may destroy nodes and switch colliders.</para>
/// <para>A frame's game time that does not make a whole step is carried to the next frame; a
/// dynamic body's node is shown that far ahead of its last step, moved on at its velocity, so that
/// in slow motion (a step only every few frames) falling and tumbling bodies move every frame
/// instead of in jumps. The body itself stays where the step left it. At full speed on 60 Hz
/// frames nothing is carried and a node is exactly where its body is.</para>
/// <para>Contacts between a dynamic body and anything else come from Jitter's arbiters. Jitter makes
/// no contacts between two bodies that are not dynamic, and triggers are kept out of its response,
/// so after each step every kinematic collider and every trigger queries Jitter's dynamic tree with
/// its bounding box and tests each candidate with Jitter's narrow phase (answered in closed form for
/// plain shapes wherever that gives Jitter's answer, <see cref="ShapeOverlap"/>). A pair that touches now and
/// did not touch in the previous step begins a contact (or enters a trigger); static–static pairs
/// never do.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IFrameSystem
{
    /// <summary>Seconds of simulated time per physics step.</summary>
    internal const float FixedStep = 1f / 60f;

    /// <summary>After a long frame the world falls behind rather than running more steps than this.</summary>
    internal const int MaxStepsPerFrame = 4;

    /// <summary>A kinematic body whose node moved further than this (metres) in one step jumps there.</summary>
    internal const float TeleportDistance = 2f;

    internal static readonly Color StaticColor = new(0.55f, 0.6f, 0.65f);
    internal static readonly Color KinematicColor = new(0.25f, 0.7f, 1f);
    internal static readonly Color DynamicColor = new(0.35f, 1f, 0.4f);
    internal static readonly Color TriggerColor = new(1f, 0.6f, 0.1f);

    /// <summary>Colliders of a body whose <see cref="RigidBody.DetectCollisions"/> is off.</summary>
    internal static readonly Color InertColor = new(0.35f, 0.35f, 0.35f);

    private readonly FixedStepAccumulator _accumulator = new(FixedStep, MaxStepsPerFrame * FixedStep);
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _rigidBodies = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Dictionary<int, Collider> _byPairId = new();
    private HashSet<long> _jointPairs = new();
    private HashSet<long> _jointPairsBefore = new();
    private readonly ColliderPairFilter _pairFilter;
    private World _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextPairId;
    private int _nextBodyId;
    private bool _dirty;

    private PhysicsWorld()
    {
        _pairFilter = new ColliderPairFilter(this);
        _world = NewWorld();
        _rayFilter = IsRayTarget;
    }

    /// <summary>The engine's physics world, made and added to its frame on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        var world = engine.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld();
            engine.AddSystem(world);
        }
        return world;
    }

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Acceleration of dynamic bodies that use gravity, metres per second squared.</summary>
    internal Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Physics steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the Jitter world (a collider without a RigidBody is a body of its own).</summary>
    internal int BodyCount => _bodies.Count;

    public void Run(Engine engine)
    {
        int steps = _accumulator.Add(engine.Clock.DeltaTime);
        for (int i = 0; i < steps; i++) StepOnce();
        ShowDynamicBodiesAhead((float)_accumulator.Carry);
    }

    private void StepOnce()
    {
        Sync();
        FollowNodes();
        // One thread: the step is small, and the pair filter then never runs concurrently.
        _world.Step(FixedStep, multiThread: false);
        StepCount++;
        WriteBackDynamicBodies();
        FindContacts();
        DeliverReports();
    }

    /// <summary>Drops every body; components still alive (nodes kept across the reload) come back at the next step.</summary>
    public void OnSceneUnloaded()
    {
        _world.Dispose();
        _world = NewWorld();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            for (int c = 0; c < body.Colliders.Count; c++) ForgetShape(body.Colliders[c]);
            body.Colliders.Clear();
            if (body.Owner != null) body.Owner.Physics = null;
        }
        _bodies.Clear();
        _byShape.Clear();
        for (int i = 0; i < _joints.Count; i++) ForgetConstraint(_joints[i]);
        _colliders.RemoveAll(c => !c.IsPresent());
        _rigidBodies.RemoveAll(b => !b.IsPresent());
        _joints.RemoveAll(j => !j.IsPresent());
        // Every pair begins again in the new world, so none may be taken as touching from the old one.
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Seen = default;
        _touching.Clear();
        _touchingBefore.Clear();
        _pending.Clear();
        _dirty = true;
    }

    private World NewWorld()
    {
        var world = new World
        {
            Gravity = _gravity.ToJitter(),
            BroadPhaseFilter = _pairFilter,
            // Jitter keeps its candidate pairs in a hash set seeded afresh by every process, so
            // the regular solver meets the contacts in another order each run; this one sorts them.
            SolveMode = SolveMode.Deterministic,
        };
        RepeatableBroadPhase.Apply(world);
        return world;
    }

    /// <summary>Whether the Jitter world's broad phase draws from a fixed sequence (tests only).</summary>
    internal bool HasRepeatableBroadPhase => RepeatableBroadPhase.IsApplied(_world);

    // ---------------------------------------------------------------- membership

    internal void Register(Collider collider)
    {
        if (collider.World == this) return;
        collider.World = this;
        collider.PairId = ++_nextPairId;
        collider.Seen = default;
        collider.ShapeStale = true;
        _colliders.Add(collider);
        _byPairId[collider.PairId] = collider;
        _dirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (collider.World != this) return;
        Detach(collider);
        _colliders.Remove(collider);
        _byPairId.Remove(collider.PairId);
        collider.Seen = default;
        collider.World = null;
        _dirty = true;
    }

    internal void Register(RigidBody body)
    {
        if (body.World == this) return;
        body.World = this;
        _rigidBodies.Add(body);
        _dirty = true;
    }

    internal void Unregister(RigidBody body)
    {
        if (body.World != this) return;
        if (body.Physics != null) RemoveBody(body.Physics);
        _rigidBodies.Remove(body);
        body.World = null;
        _dirty = true;
    }

    internal void Register(CharacterJoint joint)
    {
        if (joint.World == this) return;
        joint.World = this;
        joint.Stale = true;
        _joints.Add(joint);
        _dirty = true;
    }

    internal void Unregister(CharacterJoint joint)
    {
        if (joint.World != this) return;
        RemoveConstraint(joint);
        _joints.Remove(joint);
        joint.World = null;
        _dirty = true;
    }

    internal void MarkShapeChanged(Collider collider)
    {
        collider.ShapeStale = true;
        _dirty = true;
    }

    internal void OnJointChanged(CharacterJoint joint) => _dirty = true;

    internal void OnModeChanged(RigidBody owner)
    {
        var body = owner.Physics;
        if (body != null) ApplyMode(body, owner.Mode);
        // Joints hold or let go with the modes of their bodies.
        _dirty = true;
    }

    internal bool TryGetCollider(RigidBodyShape shape, out Collider collider) =>
        _byShape.TryGetValue(shape.ShapeId, out collider!);

    internal bool AreJoinedWithoutCollision(PhysicsBody a, PhysicsBody b) =>
        _jointPairs.Count > 0 && _jointPairs.Contains(PairKey(a.Id, b.Id));

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
