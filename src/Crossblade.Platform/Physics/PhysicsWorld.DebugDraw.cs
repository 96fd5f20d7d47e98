using System.Numerics;

namespace Crossblade.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Draws every collider in the world as the simulation sees it: boxes by their edges, spheres
    /// and capsules by a few circles, hulls by their edges. Colours tell static, kinematic and dynamic
    /// bodies apart; triggers have <see cref="TriggerColor"/>. Only reads: colliders enabled since the
    /// last step appear after the next one.
    /// </summary>
    public void DebugDraw(IPhysicsDebugDraw draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var body = collider.Body;
            if (collider.Shape == null || body == null) continue;
            var color = collider.IsTrigger ? TriggerColor
                : !body.DetectCollisions ? InertColor
                : body.Mode switch
                {
                    BodyMode.Static => StaticColor,
                    BodyMode.Kinematic => KinematicColor,
                    _ => DynamicColor,
                };
            var bodyRotation = body.Body.Orientation.ToNumerics();
            var position = body.Body.Position.ToNumerics() + Vector3.Transform(collider.ShapeOffset, bodyRotation);
            collider.DrawShape(draw, position, Quaternion.Normalize(bodyRotation * collider.ShapeRotation), color);
        }
    }
}
