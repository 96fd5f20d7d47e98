using System.Numerics;
using Crossblade.Platform.Maths;
using Jitter2.Collision.Shapes;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A sphere centred on its node (plus <see cref="Collider.Center"/>). The radius is scaled by the
/// largest component of the node's lossy scale when the shape is made.
/// </summary>
internal sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private float _builtRadius = 0.5f;

    /// <summary>Radius in the node's local units.</summary>
    internal float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        _builtRadius = Positive(_radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z)));
        return new SphereShape(_builtRadius);
    }

    internal override void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color) =>
        PhysicsDebugShapes.Sphere(draw, position, rotation, _builtRadius, color);
}
