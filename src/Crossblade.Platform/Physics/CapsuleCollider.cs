using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A capsule along the node's local y axis, centred on its node (plus <see cref="Collider.Center"/>),
/// sized as <see cref="CapsuleShapedCollider"/> describes.
/// </summary>
public sealed class CapsuleCollider : CapsuleShapedCollider
{
    internal override void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color) =>
        PhysicsDebugShapes.Capsule(draw, position, rotation, BuiltRadius, BuiltHalfLength, color);
}
