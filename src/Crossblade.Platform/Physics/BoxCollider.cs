using System.Numerics;
using Crossblade.Platform.Maths;
using Jitter2.Collision.Shapes;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A box centred on its node (plus <see cref="Collider.Center"/>), <see cref="Size"/> in the node's
/// local units, scaled by the node's lossy scale when the shape is made.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _builtHalfSize = new(0.5f);

    /// <summary>Full edge lengths along the node's local x, y and z.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var size = new Vector3(Positive(_size.X * scale.X), Positive(_size.Y * scale.Y), Positive(_size.Z * scale.Z));
        _builtHalfSize = size * 0.5f;
        return new BoxShape(size.ToJitter());
    }

    internal override void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color) =>
        PhysicsDebugShapes.Box(draw, position, rotation, -_builtHalfSize, _builtHalfSize, color);
}
