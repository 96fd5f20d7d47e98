using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Effects;

/// <summary>
/// One particle of a burst as it stood at the burst's last step: world position and velocity, its
/// age and lifetime in seconds of game time, its size in metres and its colour. A dead particle keeps
/// the place where it died, with size 0 and a clear colour.
/// </summary>
public readonly record struct ParticleState(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color)
{
    public bool IsAlive => Age < Lifetime;
}
