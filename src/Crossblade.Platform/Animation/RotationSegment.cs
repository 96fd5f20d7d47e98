using System.Numerics;

namespace Crossblade.Platform.Animation;

/// <summary>
/// What <see cref="Quaternion.Slerp"/> works out from the two keys of a track's segment alone (their
/// angle, the sine's reciprocal, which way round), kept so that sampling between those keys only
/// does the part that depends on the time. <see cref="Interpolate"/> repeats the library's own
/// steps in the library's own order, so its result is the library's to the bit.
/// </summary>
internal readonly struct RotationSegment
{
    // The library's threshold below which two rotations are blended linearly.
    private const float SlerpEpsilon = 1e-6f;

    private readonly float _omega;
    private readonly float _inverseSinOmega;
    private readonly float _sign;
    private readonly bool _linear;

    public RotationSegment(Quaternion from, Quaternion to)
    {
        float cosOmega = Quaternion.Dot(from, to);
        _sign = 1f;
        if (cosOmega < 0f)
        {
            cosOmega = -cosOmega;
            _sign = -1f;
        }
        _linear = cosOmega > 1f - SlerpEpsilon;
        if (_linear) return;
        _omega = MathF.Acos(cosOmega);
        _inverseSinOmega = 1 / MathF.Sin(_omega);
    }

    /// <summary><c>Quaternion.Slerp(from, to, amount)</c> for the keys this segment was made from.</summary>
    public Quaternion Interpolate(Quaternion from, Quaternion to, float amount)
    {
        float s1, s2;
        if (_linear)
        {
            s1 = 1f - amount;
            s2 = amount * _sign;
        }
        else
        {
            s1 = MathF.Sin((1f - amount) * _omega) * _inverseSinOmega;
            s2 = MathF.Sin(amount * _omega) * _inverseSinOmega * _sign;
        }
        return (from * s1) + (to * s2);
    }
}
