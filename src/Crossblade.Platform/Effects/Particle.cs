using System.Numerics;

namespace Crossblade.Platform.Effects;

/// <summary>
/// What a burst decided about one particle when it emitted it. Where the particle is at any age
/// follows from these and the burst's gravity and drag, so nothing is integrated frame by frame.
/// </summary>
internal struct Particle
{
    /// <summary>Start point relative to the burst's origin, in world axes.</summary>
    public Vector3 Offset;

    /// <summary>Velocity at birth, in world axes (metres per second).</summary>
    public Vector3 Velocity;

    /// <summary>Seconds of game time the particle lives; 0 means it is born dead.</summary>
    public float Lifetime;

    /// <summary>The particle's own factor on the burst's size.</summary>
    public float SizeScale;

    /// <summary>The particle's own factor on the burst's colour (alpha untouched).</summary>
    public float Brightness;

    /// <summary>Turn of the particle about the view axis at birth, radians.</summary>
    public float Roll;

    /// <summary>Radians per second the particle turns about the view axis.</summary>
    public float Spin;
}
