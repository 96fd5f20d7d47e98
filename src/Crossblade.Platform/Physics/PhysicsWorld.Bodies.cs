using System.Numerics;
using Crossblade.Platform.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Crossblade.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Offsets and turns smaller than this are treated as none, so a centred shape is not wrapped.
    private const float OffsetEpsilon = 1e-6f;

    private static readonly Comparison<PhysicsBody> s_parentsFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id);

    /// <summary>
    /// Brings the Jitter world in line with the components: bodies for new RigidBodies, each
    /// collider's shape on the body it belongs to, shapes made again where sizes changed, joints
    /// made or dropped. Cheap when nothing changed; runs before every step and query.
    /// </summary>
    internal void Sync()
    {
        if (!_dirty) return;
        for (int i = 0; i < _rigidBodies.Count; i++)
        {
            var owner = _rigidBodies[i];
            if (owner.Physics == null) owner.Physics = CreateBody(owner, owner.Node, owner.Mode);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var target = FindOwnerBody(collider);
            if (target == null)
            {
                // A collider of its own body keeps it unless its shape changed.
                if (collider.Body != null && collider.Body.Owner == null && !collider.ShapeStale) continue;
                Detach(collider);
                target = CreateBody(null, collider.Node, collider.OwnBodyMode);
            }
            else if (collider.Body == target && !collider.ShapeStale)
            {
                continue;
            }
            else
            {
                Detach(collider);
            }
            target.Colliders.Add(collider);
            collider.Body = target;
            collider.ShapeStale = false;
            target.ShapesDirty = true;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.Depth = DepthOf(body.Node);
            if (body.ShapesDirty) BuildShapes(body);
        }
        _bodies.Sort(s_parentsFirst);
        SyncJoints();
        // Cleared last: a shape that failed to build (a hull without points) fails again next time, loudly.
        _dirty = false;
    }

    /// <summary>The body of the nearest RigidBody in the world on the collider's node or above it.</summary>
    private PhysicsBody? FindOwnerBody(Collider collider)
    {
        for (var node = collider.Node; node != null; node = node.Parent)
        {
            var components = node.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody owner && owner.World == this && owner.Physics != null) return owner.Physics;
        }
        return null;
    }

    private static int DepthOf(Node node)
    {
        int depth = 0;
        for (var p = node.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    private PhysicsBody CreateBody(RigidBody? owner, Node node, BodyMode mode)
    {
        var jitterBody = _world.CreateRigidBody();
        var body = new PhysicsBody(++_nextBodyId, jitterBody, owner, node, mode)
        {
            DetectCollisions = owner?.DetectCollisions ?? true,
        };
        jitterBody.MotionType = mode.ToJitter();
        if (owner != null)
        {
            jitterBody.AffectedByGravity = owner.UseGravity;
            if (mode != BodyMode.Static)
            {
                jitterBody.Velocity = owner.PendingVelocity.ToJitter();
                jitterBody.AngularVelocity = owner.PendingAngularVelocity.ToJitter();
            }
        }
        _bodies.Add(body);
        return body;
    }

    private void ApplyMode(PhysicsBody body, BodyMode mode)
    {
        if (body.Mode == mode) return;
        body.Mode = mode;
        body.Body.MotionType = mode.ToJitter();
        if (mode == BodyMode.Dynamic && body.Owner != null) body.Body.SetMassInertia(body.Owner.Mass);
        // The next step places the body at its node once, so a static or kinematic body starts from there.
        body.LastNodePosition = new Vector3(float.NaN);
    }

    /// <summary>
    /// Makes every shape of a body again: each collider's shape in its node's frame, offset by its
    /// centre and by where its node sits under the body's node, then all moved so that the body's
    /// origin is their common centre of mass.
    /// </summary>
    private void BuildShapes(PhysicsBody body)
    {
        body.ShapesDirty = false;
        var jitterBody = body.Body;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var collider = body.Colliders[i];
            if (collider.Shape == null) continue;
            _byShape.Remove(collider.Shape.ShapeId);
            collider.Shape = null;
        }
        jitterBody.ClearShapes(MassInertiaUpdateMode.Preserve);
        var nodePosition = body.Node.Position;
        var nodeRotation = body.Node.Rotation;
        var inverse = Quaternion.Inverse(nodeRotation);
        _rawShapes.Clear();
        var weighted = Vector3.Zero;
        float totalMass = 0f;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var collider = body.Colliders[i];
            var node = collider.Node;
            var scale = node.LossyScale;
            var raw = collider.CreateShape(scale);
            var rotation = node == body.Node ? Quaternion.Identity : Quaternion.Normalize(inverse * node.Rotation);
            var offset = node == body.Node ? Vector3.Zero : Vector3.Transform(node.Position - nodePosition, inverse);
            offset += Vector3.Transform(collider.Center * scale, rotation);
            _rawShapes.Add((raw, offset, rotation));
            raw.CalculateMassInertia(out _, out var centre, out var mass);
            weighted += (offset + Vector3.Transform(centre.ToNumerics(), rotation)) * mass;
            totalMass += mass;
        }
        // Only a RigidBody's body turns about its centre of mass; a collider's own body is never simulated.
        body.LocalOrigin = body.Owner != null && totalMass > 0f ? weighted / totalMass : Vector3.Zero;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var collider = body.Colliders[i];
            var (raw, offset, rotation) = _rawShapes[i];
            offset -= body.LocalOrigin;
            bool turned = MathF.Abs(rotation.W) < 1f - OffsetEpsilon;
            RigidBodyShape shape = offset.LengthSquared() > OffsetEpsilon * OffsetEpsilon || turned
                ? new TransformedShape(raw, offset.ToJitter(), rotation.ToJitterMatrix())
                : raw;
            jitterBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Shape = shape;
            collider.ShapeOffset = offset;
            collider.ShapeRotation = rotation;
            _byShape[shape.ShapeId] = collider;
        }
        _rawShapes.Clear();
        if (body.Owner != null) jitterBody.SetMassInertia(body.Owner.Mass);
        PlaceAtNode(body);
    }

    private readonly List<(RigidBodyShape raw, Vector3 offset, Quaternion rotation)> _rawShapes = new();

    /// <summary>Puts the body at its node's pose at once; a kinematic body makes no velocity of the jump, a dynamic one keeps its own.</summary>
    internal void PlaceAtNode(PhysicsBody body)
    {
        var rotation = body.Node.Rotation;
        var position = body.Node.Position;
        body.Body.Position = body.BodyPositionFor(position, rotation).ToJitter();
        body.Body.Orientation = rotation.ToJitter();
        body.LastNodePosition = position;
        body.LastNodeRotation = rotation;
        if (body.Mode == BodyMode.Kinematic)
        {
            body.Body.Velocity = JVector.Zero;
            body.Body.AngularVelocity = JVector.Zero;
        }
        body.NeedsPose = false;
    }

    /// <summary>Takes a collider's shape off its body; a collider's own body goes with it.</summary>
    private void Detach(Collider collider)
    {
        var body = collider.Body;
        if (body == null) return;
        body.Colliders.Remove(collider);
        if (collider.Shape != null) body.Body.RemoveShape(collider.Shape, MassInertiaUpdateMode.Preserve);
        ForgetShape(collider);
        if (body.Owner == null) RemoveBody(body);
        else body.ShapesDirty = true;
        _dirty = true;
    }

    private void ForgetShape(Collider collider)
    {
        if (collider.Shape != null) _byShape.Remove(collider.Shape.ShapeId);
        collider.Shape = null;
        collider.Body = null;
        collider.ShapeStale = true;
    }

    /// <summary>Takes a body out of the Jitter world now; its colliders find a body again at the next sync.</summary>
    private void RemoveBody(PhysicsBody body)
    {
        for (int i = 0; i < body.Colliders.Count; i++) ForgetShape(body.Colliders[i]);
        body.Colliders.Clear();
        // Jitter drops the body's contacts and constraints with it.
        _world.Remove(body.Body);
        _bodies.Remove(body);
        if (body.Owner != null && body.Owner.Physics == body) body.Owner.Physics = null;
        _dirty = true;
    }

    // ---------------------------------------------------------------- following nodes

    private void FollowNodes()
    {
        const float inverseStep = 1f / FixedStep;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var nodePosition = body.Node.Position;
            var nodeRotation = body.Node.Rotation;
            if (body.Mode != BodyMode.Kinematic)
            {
                // Code that moved the node of a static or dynamic body (an animated bone, a pooled
                // object put back in place) teleports the body; a dynamic one keeps its velocity.
                if (body.NeedsPose || nodePosition != body.LastNodePosition || nodeRotation != body.LastNodeRotation) PlaceAtNode(body);
                continue;
            }
            var jitterBody = body.Body;
            var target = body.BodyPositionFor(nodePosition, nodeRotation);
            var current = jitterBody.Position.ToNumerics();
            if (body.NeedsPose || Vector3.DistanceSquared(target, current) > TeleportDistance * TeleportDistance)
            {
                PlaceAtNode(body);
                continue;
            }
            jitterBody.Velocity = ((target - current) * inverseStep).ToJitter();
            jitterBody.AngularVelocity = (TurnBetween(jitterBody.Orientation.ToNumerics(), nodeRotation) * inverseStep).ToJitter();
        }
    }

    /// <summary>The rotation vector (axis × angle, world space) that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    private static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        var delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis * (angle / sinHalf);
    }

    // Dynamic bodies' nodes shown where their bodies would be after the time carried to the next
    // step. Always reckoned from the body's pose at its last step, so nothing adds up; a node that
    // code moved since is left alone for the next step to take (it teleports the body there).
    private void ShowDynamicBodiesAhead(float ahead)
    {
        if (!(ahead > 0f)) return;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Mode != BodyMode.Dynamic || body.NeedsPose || !body.Node.IsAlive) continue;
            var node = body.Node;
            if (node.Position != body.LastNodePosition || node.Rotation != body.LastNodeRotation) continue;
            var jitter = body.Body;
            var rotation = jitter.Orientation.ToNumerics();
            var spin = jitter.AngularVelocity.ToNumerics();
            float rate = spin.Length();
            if (rate * ahead > 1e-7f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / rate, rate * ahead) * rotation);
            var position = jitter.Position.ToNumerics() + jitter.Velocity.ToNumerics() * ahead;
            node.SetPositionAndRotation(body.NodePositionFor(position, rotation), rotation);
            body.LastNodePosition = node.Position;
            body.LastNodeRotation = node.Rotation;
        }
    }

    private void WriteBackDynamicBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.Mode != BodyMode.Dynamic || !body.Node.IsAlive) continue;
            var rotation = body.Body.Orientation.ToNumerics();
            var position = body.NodePositionFor(body.Body.Position.ToNumerics(), rotation);
            var node = body.Node;
            node.SetPositionAndRotation(position, rotation);
            // Read back, so that rounding through a parent's pose does not look like a move by code.
            body.LastNodePosition = node.Position;
            body.LastNodeRotation = node.Rotation;
        }
    }

    // ---------------------------------------------------------------- joints

    private void SyncJoints()
    {
        (_jointPairsBefore, _jointPairs) = (_jointPairs, _jointPairsBefore);
        _jointPairs.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            var own = joint.Node.GetComponent<RigidBody>();
            var body1 = own != null && own.World == this ? own.Physics : null;
            var connected = joint.ConnectedBody;
            var body2 = connected.IsPresent() && connected!.World == this ? connected.Physics : null;
            bool valid = body1 != null && body2 != null && body1 != body2;
            bool holds = valid && (body1!.Mode == BodyMode.Dynamic || body2!.Mode == BodyMode.Dynamic);
            if (joint.Socket != null && (!joint.Socket.IsValid || !holds || joint.Stale || joint.Body1 != body1 || joint.Body2 != body2))
                RemoveConstraint(joint);
            if (holds && joint.Socket == null) MakeConstraint(joint, body1!, body2!);
            if (valid && !joint.EnableCollision)
            {
                long pair = PairKey(body1!.Id, body2!.Id);
                // Contacts from before the switch would otherwise keep pushing the pair apart for a while.
                if (_jointPairs.Add(pair) && !_jointPairsBefore.Contains(pair)) body1.Body.ClearContactCache();
            }
        }
    }

    private void MakeConstraint(CharacterJoint joint, PhysicsBody body1, PhysicsBody body2)
    {
        joint.Stale = false;
        joint.Body1 = body1;
        joint.Body2 = body2;
        var node = joint.Node;
        var anchor = node.TransformPoint(joint.Anchor);
        var socket = _world.CreateConstraint<BallSocket>(body1.Body, body2.Body);
        socket.Initialize(anchor.ToJitter());
        joint.Socket = socket;
        var axis = Vector3.Transform(joint.Axis, node.Rotation);
        if (joint.SwingLimit > 0f && axis.LengthSquared() > 1e-12f)
        {
            var cone = _world.CreateConstraint<ConeLimit>(body1.Body, body2.Body);
            cone.Initialize(Vector3.Normalize(axis).ToJitter(), AngularLimit.FromDegree(0f, MathF.Min(joint.SwingLimit, 179f)));
            joint.Cone = cone;
        }
    }

    private void RemoveConstraint(CharacterJoint joint)
    {
        if (joint.Socket != null && joint.Socket.IsValid) _world.Remove(joint.Socket);
        if (joint.Cone != null && joint.Cone.IsValid) _world.Remove(joint.Cone);
        ForgetConstraint(joint);
    }

    private static void ForgetConstraint(CharacterJoint joint)
    {
        joint.Socket = null;
        joint.Cone = null;
        joint.Body1 = null;
        joint.Body2 = null;
        joint.Stale = true;
    }
}
