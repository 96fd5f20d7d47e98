using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Animation;

/// <summary>
/// The local rotation of one bone, named, over a clip: keys in increasing time, sampled with
/// spherical interpolation between neighbours and held flat before the first and after the last key.
/// </summary>
public sealed class RotationTrack
{
    private readonly List<RotationKey> _keys = new();

    internal RotationTrack(string boneName)
    {
        BoneName = boneName;
    }

    /// <summary>The name of the bone node this track turns.</summary>
    internal string BoneName { get; }

    /// <summary>Adds a key in time order; a key at the time of an existing key replaces it.</summary>
    public void AddKey(float time, Quaternion value)
    {
        if (!float.IsFinite(time)) throw new ArgumentException($"A key's time must be finite, not {time}.", nameof(time));
        var key = new RotationKey(time, Quaternion.Normalize(value));
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        if (i > 0 && _keys[i - 1].Time == time) _keys[i - 1] = key;
        else _keys.Insert(i, key);
    }

    /// <summary>The rotation at <paramref name="time"/> seconds; the identity when the track has no keys.</summary>
    internal Quaternion Sample(float time)
    {
        int n = _keys.Count;
        if (n == 0) return Quaternion.Identity;
        if (n == 1 || !(time > _keys[0].Time)) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int i = KeySearch.LastAtOrBefore(_keys, time);
        var a = _keys[i];
        var b = _keys[i + 1];
        return MathX.Slerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
    }
}
