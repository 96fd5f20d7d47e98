using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A collider shaped as a capsule along the node's local y axis, centred on its node (plus
/// <see cref="Collider.Center"/>): the sizes and the shape that <see cref="CapsuleCollider"/> and
/// <see cref="CharacterMover"/> share. <see cref="Height"/> is the full height, caps included; a
/// height below twice the radius makes a sphere. The radius is scaled by the larger of the node's x
/// and z scale, the height by its y scale.
/// </summary>
public abstract class CapsuleShapedCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    private protected CapsuleShapedCollider() { }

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

    /// <summary>The radius of the shape as last made, in world units.</summary>
    private protected float BuiltRadius { get; private set; } = 0.5f;

    /// <summary>Half the length of the shape's straight part (between the caps) as last made, in world units.</summary>
    private protected float BuiltHalfLength { get; private set; } = 0.5f;

    /// <summary>The capsule's size in world units for the node's current scale.</summary>
    internal (float radius, float halfLength) WorldSize(Vector3 scale)
    {
        float radius = Positive(_radius * MaxAbs(scale.X, scale.Z));
        float height = Positive(_height * scale.Y);
        return (radius, MathF.Max(0f, height * 0.5f - radius));
    }

    internal sealed override RigidBodyShape CreateShape(Vector3 scale)
    {
        (BuiltRadius, BuiltHalfLength) = WorldSize(scale);
        return new CapsuleShape(BuiltRadius, 2f * BuiltHalfLength);
    }
}
