using System.Numerics;
using Crossblade.Platform.Maths;
using Jitter2.Collision.Shapes;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A capsule along the node's local y axis, centred on its node (plus <see cref="Collider.Center"/>).
/// <see cref="Height"/> is the full height, caps included; a height below twice the radius makes a
/// sphere. The radius is scaled by the larger of the node's x and z scale, the height by its y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _builtRadius = 0.5f;
    private float _builtHalfLength = 0.5f;

    /// <summary>Radius in the node's local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Full height from the bottom of the lower cap to the top of the upper one, in local units.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        _builtRadius = Positive(_radius * MaxAbs(scale.X, scale.Z));
        float height = Positive(_height * scale.Y);
        _builtHalfLength = MathF.Max(0f, height * 0.5f - _builtRadius);
        return new CapsuleShape(_builtRadius, 2f * _builtHalfLength);
    }

    internal override void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color) =>
        PhysicsDebugShapes.Capsule(draw, position, rotation, _builtRadius, _builtHalfLength, color);
}
