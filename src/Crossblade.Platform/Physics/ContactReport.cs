using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Physics;

/// <summary>
/// One side's view of a contact that began in the last physics step. <see cref="Own"/> is the
/// collider whose node receives the report; <see cref="Normal"/> points from <see cref="Other"/>
/// towards <see cref="Own"/> (the direction that would push <see cref="Own"/> out).
/// </summary>
/// <remarks>
/// The point and normal of a report from the physics step are worked out when they are read (the
/// contact solver is the dearest part of a contact), from the two shapes as they stood in that step:
/// a handler that needs no point pays nothing for it, and one that reads it, then or later, gets
/// the same value. Read it once and keep it if it is needed more than once.
/// </remarks>
public readonly struct ContactReport
{
    private readonly Vector3 _point;
    private readonly Vector3 _normal;
    private readonly ContactGeometry _geometry;
    private readonly bool _ownIsFirst;

    public ContactReport(Collider own, Collider other, Vector3 point, Vector3 normal)
    {
        Own = own;
        Other = other;
        OtherNode = other.Node;
        _point = point;
        _normal = normal;
        _geometry = default;
        _ownIsFirst = false;
    }

    /// <summary>A report whose point is solved from <paramref name="geometry"/> (A then B) when asked for.</summary>
    internal ContactReport(Collider own, Collider other, in ContactGeometry geometry, bool ownIsFirst)
    {
        Own = own;
        Other = other;
        OtherNode = other.Node;
        _point = default;
        _normal = default;
        _geometry = geometry;
        _ownIsFirst = ownIsFirst;
    }

    /// <summary>The collider on the receiving side.</summary>
    internal Collider Own { get; }

    /// <summary>The collider that was touched.</summary>
    internal Collider Other { get; }

    /// <summary>The node of <see cref="Other"/>; read its <c>Tag</c> and <c>Layer</c> to tell what was hit.</summary>
    public Node OtherNode { get; }

    /// <summary>The first contact point, in world space (metres).</summary>
    public Vector3 Point
    {
        get
        {
            if (!_geometry.IsKept) return _point;
            _geometry.Solve(out var point, out _);
            return point;
        }
    }

    /// <summary>Unit normal in world space, from <see cref="Other"/> towards <see cref="Own"/>.</summary>
    internal Vector3 Normal
    {
        get
        {
            if (!_geometry.IsKept) return _normal;
            // The solved normal points from the first shape towards the second.
            _geometry.Solve(out _, out var normal);
            return _ownIsFirst ? -normal : normal;
        }
    }
}
