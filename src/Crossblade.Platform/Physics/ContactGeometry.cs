using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crossblade.Platform.Physics;

/// <summary>
/// Two touching shapes as they stood in the step whose contact began, kept so that the contact
/// point can be worked out when a handler first asks for it rather than for every contact. The
/// point is the same whenever it is asked for: the poses are the step's, not the bodies' later ones.
/// </summary>
internal readonly struct ContactGeometry
{
    private readonly RigidBodyShape _shapeA;
    private readonly RigidBodyShape _shapeB;
    private readonly JQuaternion _orientationA;
    private readonly JQuaternion _orientationB;
    private readonly JVector _positionA;
    private readonly JVector _positionB;
    private readonly JVector _boxCentreA;
    private readonly JVector _boxCentreB;

    public ContactGeometry(RigidBodyShape shapeA, RigidBodyShape shapeB, Jitter2.Dynamics.RigidBody bodyA, Jitter2.Dynamics.RigidBody bodyB)
    {
        _shapeA = shapeA;
        _shapeB = shapeB;
        _orientationA = bodyA.Orientation;
        _orientationB = bodyB.Orientation;
        _positionA = bodyA.Position;
        _positionB = bodyB.Position;
        _boxCentreA = shapeA.WorldBoundingBox.Center;
        _boxCentreB = shapeB.WorldBoundingBox.Center;
    }

    /// <summary>False for a report made with its point given (a test's, or one built by hand).</summary>
    public bool IsKept => _shapeA != null;

    /// <summary>The contact point (midway between the deepest points) and the normal from A towards B.</summary>
    public void Solve(out Vector3 point, out Vector3 normal)
    {
        if (NarrowPhase.Collision(_shapeA, _shapeB, _orientationA, _orientationB, _positionA, _positionB,
                out var pointA, out var pointB, out var n, out _))
        {
            point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f;
            normal = n.ToNumerics();
            return;
        }
        // The solver gave up (degenerate shapes): fall back to the centres of the two bounding boxes.
        var centreA = _boxCentreA.ToNumerics();
        var centreB = _boxCentreB.ToNumerics();
        point = (centreA + centreB) * 0.5f;
        var between = centreB - centreA;
        normal = between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;
    }
}
