using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Physics;

/// <summary>The nearest solid collider a ray met.</summary>
internal readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    internal Collider Collider { get; }

    internal Node Node => Collider.Node;

    /// <summary>Where the ray met the surface, in world space.</summary>
    internal Vector3 Point { get; }

    /// <summary>The surface normal at <see cref="Point"/>; zero when the ray started inside the collider.</summary>
    internal Vector3 Normal { get; }

    /// <summary>Metres from the ray's origin to <see cref="Point"/>.</summary>
    internal float Distance { get; }
}
