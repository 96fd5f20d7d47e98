using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crossblade.Platform.Physics;

/// <summary>
/// How a collider stood in the last contact pass it took part in: enough to test one of its pairs
/// again as it stood then, when someone starts listening to a pair the pass had left untested.
/// </summary>
internal struct ContactPassRecord
{
    /// <summary>The physics step of the pass; 0 when the collider took part in none since it entered the world.</summary>
    public long Step;

    /// <summary>Whether anyone listened to its reports then, so its pairs were tested.</summary>
    public bool Heard;

    public bool IsTrigger;

    public BodyMode Mode;

    public PhysicsBody? Body;

    public RigidBodyShape? Shape;

    public JVector Position;

    public JQuaternion Orientation;
}
