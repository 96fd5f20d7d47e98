using System.Numerics;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// The opening from one polygon into a neighbour: the overlap of their touching edges. Left and
/// right are as seen from inside the polygon the portal leaves, looking out through it.
/// </summary>
internal readonly record struct NavPortal(int From, int To, int Edge, Vector3 Left, Vector3 Right);
