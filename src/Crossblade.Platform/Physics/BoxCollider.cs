using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Physics;

/// <summary>
/// A box-shaped collider centred on its node (plus <see cref="Center"/>), sized in the node's local
/// units. A trigger reports what enters it and pushes nothing. Can be switched off.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 Center { get; set; }

    public bool IsTrigger { get; set; }
}
