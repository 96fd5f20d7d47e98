using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Animation;

/// <summary>
/// The local rotation of one bone, named, over a clip: keys in increasing time, sampled with
/// spherical interpolation between neighbours and held flat before the first and after the last key.
/// </summary>
public sealed class RotationTrack
{
    private readonly List<RotationKey> _keys = new();
    private RotationSegment[]? _segments;

    internal RotationTrack(string boneName)
    {
        BoneName = boneName;
    }

    /// <summary>The name of the bone node this track turns.</summary>
    internal string BoneName { get; }

    /// <summary>The keys in time order.</summary>
    internal IReadOnlyList<RotationKey> Keys => _keys;

    /// <summary>Adds a key in time order; a key at the time of an existing key replaces it.</summary>
    public void AddKey(float time, Quaternion value)
    {
        if (!float.IsFinite(time)) throw new ArgumentException($"A key's time must be finite, not {time}.", nameof(time));
        var key = new RotationKey(time, Quaternion.Normalize(value));
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        if (i > 0 && _keys[i - 1].Time == time) _keys[i - 1] = key;
        else _keys.Insert(i, key);
        _segments = null;
    }

    /// <summary>The rotation at <paramref name="time"/> seconds; the identity when the track has no keys.</summary>
    internal Quaternion Sample(float time)
    {
        int cursor = 0;
        return Sample(time, ref cursor);
    }

    /// <summary>
    /// The rotation at <paramref name="time"/> seconds, looking for its keys from
    /// <paramref name="cursor"/> (the key found last time, updated); the same as <see cref="Sample(float)"/>.
    /// </summary>
    internal Quaternion Sample(float time, ref int cursor)
    {
        int n = _keys.Count;
        if (n == 0) return Quaternion.Identity;
        var keys = CollectionsMarshal.AsSpan(_keys);
        if (n == 1 || !(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = KeySearch.LastAtOrBefore(_keys, time, ref cursor);
        var a = keys[i];
        var b = keys[i + 1];
        // As MathX.Slerp: the library's slerp at the clamped amount, normalised.
        float amount = MathX.Clamp01((time - a.Time) / (b.Time - a.Time));
        return Quaternion.Normalize((_segments ??= BuildSegments())[i].Interpolate(a.Value, b.Value, amount));
    }

    private RotationSegment[] BuildSegments()
    {
        var segments = new RotationSegment[Math.Max(0, _keys.Count - 1)];
        for (int i = 0; i < segments.Length; i++) segments[i] = new RotationSegment(_keys[i].Value, _keys[i + 1].Value);
        return segments;
    }
}
