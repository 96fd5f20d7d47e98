using System.Numerics;

namespace Crossblade.Platform.Navigation;

/// <summary>One corner of a path: a world point on the mesh, what it is, and the jump link it starts or ends.</summary>
public readonly record struct NavMeshCorner(Vector3 Position, NavMeshCornerKind Kind, OffMeshLink? Link = null);
