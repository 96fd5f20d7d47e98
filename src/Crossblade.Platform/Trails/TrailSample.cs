using System.Numerics;

namespace Crossblade.Platform.Trails;

/// <summary>
/// Where a blade's base and tip were, in world space, at one moment of game time (seconds since
/// the engine started).
/// </summary>
internal readonly record struct TrailSample(double Time, Vector3 Base, Vector3 Tip);
