using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// The two meshes of a body (the full one and the coarse one drawn from afar), built once for a set
/// of options and copied into every body built from them.
/// </summary>
public sealed record HumanoidMeshes(Mesh Full, Mesh Coarse);
