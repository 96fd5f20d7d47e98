using System.Numerics;
using Crossblade.Platform.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crossblade.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The mover moves in pieces no longer than this fraction of its radius, so it cannot pass a wall.
    private const float MoverPieceOfRadius = 0.5f;
    private const int MaxMoverPieces = 64;
    private const int MaxDepenetrationIterations = 4;
    // Pushed out this much beyond the measured depth, so that rounding does not leave it touching.
    private const float DepenetrationSlack = 1e-4f;
    // A surface whose normal has at least this much up is ground; this much down, a ceiling (about 45°).
    private const float GroundNormalY = 0.7f;

    private readonly DynamicTree.RayCastFilterPre _rayFilter;

    /// <summary>
    /// The nearest solid collider along a ray from <paramref name="origin"/> within
    /// <paramref name="maxDistance"/> metres. Triggers and bodies that detect no collisions are
    /// ignored; <paramref name="direction"/> need not be of unit length.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Sync();
        float length = direction.Length();
        if (!(length > 1e-8f) || !(maxDistance > 0f)) return false;
        var unit = direction / length;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), limit, _rayFilter, null,
                out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    private bool IsRayTarget(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && _byShape.TryGetValue(shape.ShapeId, out var c) && c.Participates && !c.IsTrigger;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider that overlaps the sphere
    /// and returns how many there are. Triggers are left out unless <paramref name="includeTriggers"/>.
    /// </summary>
    internal int OverlapSphere(Vector3 centre, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Sync();
        if (!(radius > 0f)) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var position = centre.ToJitter();
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJitter(), (centre + new Vector3(radius)).ToJitter());
        QueryCandidates(box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var collider)) continue;
            if (!collider.Participates || (collider.IsTrigger && !includeTriggers)) continue;
            var body = collider.Body!.Body;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, position, body.Position)) results.Add(collider);
        }
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>
    /// Moves a character capsule in short pieces; after each piece it is pushed out of whatever
    /// blocks it along Jitter's penetration normal, which leaves the part of the motion along the
    /// surface: that is the slide. The capsule is tested grown by the skin width, so it stops that
    /// far from surfaces. A piece that cannot be resolved is undone, so it never ends inside a wall.
    /// </summary>
    internal CollisionFlags MoveCharacter(CharacterMover mover, Vector3 displacement)
    {
        Sync();
        var node = mover.Node;
        var scale = node.LossyScale;
        var (radius, halfLength) = mover.WorldSize(scale);
        var probe = SupportPrimitives.CreateCapsule(radius + mover.SkinWidth, halfLength);
        var offset = Vector3.Transform(mover.Center * scale, node.Rotation);
        var start = node.Position + offset;
        var centre = start;
        var flags = CollisionFlags.None;
        float distance = displacement.Length();
        int pieces = distance > 0f ? Math.Clamp((int)MathF.Ceiling(distance / (radius * MoverPieceOfRadius)), 1, MaxMoverPieces) : 1;
        var piece = displacement / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var before = centre;
            centre += piece;
            if (!PushOut(mover, probe, radius + mover.SkinWidth, halfLength, ref centre, ref flags))
            {
                centre = before;
                break;
            }
        }
        node.Position += centre - start;
        return flags;
    }

    /// <summary>Pushes the capsule out of blocking colliders; false if it is still inside one afterwards.</summary>
    private bool PushOut(CharacterMover mover, in SupportPrimitives.Capsule probe, float radius, float halfLength,
        ref Vector3 centre, ref CollisionFlags flags)
    {
        for (int iteration = 0; iteration <= MaxDepenetrationIterations; iteration++)
        {
            bool last = iteration == MaxDepenetrationIterations;
            var reach = new Vector3(radius, radius + halfLength, radius);
            var box = new JBoundingBox((centre - reach).ToJitter(), (centre + reach).ToJitter());
            QueryCandidates(box);
            bool touched = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not RigidBodyShape shape || !_byShape.TryGetValue(shape.ShapeId, out var other)) continue;
                if (!Blocks(other, mover)) continue;
                var body = other.Body!.Body;
                if (!NarrowPhase.MprEpa(probe, shape, JQuaternion.Identity, body.Orientation, centre.ToJitter(), body.Position,
                        out _, out _, out var normal, out float depth) || !(depth > 0f)) continue;
                if (last) return false;
                // The normal points from the mover into the obstacle; the push goes the other way.
                var push = -normal.ToNumerics();
                centre += push * (depth + DepenetrationSlack);
                flags |= push.Y >= GroundNormalY ? CollisionFlags.Below : push.Y <= -GroundNormalY ? CollisionFlags.Above : CollisionFlags.Sides;
                touched = true;
            }
            if (!touched) return true;
        }
        return true;
    }

    /// <summary>
    /// Fills the candidate list with the tree's proxies that overlap <paramref name="box"/>, in the
    /// order of their shape ids unless <paramref name="inShapeOrder"/> is off. The tree's own order
    /// follows its shape, which Jitter rebuilds as bodies fall asleep and wake in an order that is
    /// not the same from process to process; a push-out that meets two walls in another order ends
    /// a little elsewhere.
    /// </summary>
    private void QueryCandidates(in JBoundingBox box, bool inShapeOrder = true)
    {
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, box);
        if (inShapeOrder && _candidates.Count > 1) _candidates.Sort(s_byShapeId);
    }

    private static readonly Comparison<IDynamicTreeProxy> s_byShapeId = static (a, b) => ShapeIdOf(a).CompareTo(ShapeIdOf(b));

    private static ulong ShapeIdOf(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape ? shape.ShapeId : ulong.MaxValue;

    private static bool Blocks(Collider other, CharacterMover mover)
    {
        if (other == mover || !other.Participates || other.IsTrigger || other.Body!.Mode == BodyMode.Dynamic) return false;
        var otherNode = other.Node;
        var moverNode = mover.Node;
        return otherNode != moverNode && !otherNode.IsDescendantOf(moverNode) && !moverNode.IsDescendantOf(otherNode);
    }
}
