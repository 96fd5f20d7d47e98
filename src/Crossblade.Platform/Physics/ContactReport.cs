using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Physics;

/// <summary>
/// One side's view of a contact that began in the last physics step. <see cref="Own"/> is the
/// collider whose node receives the report; <see cref="Normal"/> points from <see cref="Other"/>
/// towards <see cref="Own"/> (the direction that would push <see cref="Own"/> out).
/// </summary>
public readonly struct ContactReport
{
    public ContactReport(Collider own, Collider other, Vector3 point, Vector3 normal)
    {
        Own = own;
        Other = other;
        OtherNode = other.Node;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider on the receiving side.</summary>
    internal Collider Own { get; }

    /// <summary>The collider that was touched.</summary>
    internal Collider Other { get; }

    /// <summary>The node of <see cref="Other"/>; read its <c>Tag</c> and <c>Layer</c> to tell what was hit.</summary>
    public Node OtherNode { get; }

    /// <summary>The first contact point, in world space (metres).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal in world space, from <see cref="Other"/> towards <see cref="Own"/>.</summary>
    internal Vector3 Normal { get; }
}
