using System.Numerics;

namespace Crossblade.Platform.Animation;

/// <summary>
/// The position of one bone (the hips of a body) over a clip. Keys are offsets from the bone's
/// bind-pose local position, measured in units of that position's length (for the hips, the hip
/// height), so one clip fits bodies of every size: an offset of (0, -0.5, 0) lowers the hips to half
/// their height. Sampled linearly between keys and held flat outside them.
/// </summary>
public sealed class PositionTrack
{
    private readonly List<PositionKey> _keys = new();

    internal PositionTrack(string boneName)
    {
        BoneName = boneName;
    }

    internal string BoneName { get; }

    /// <summary>Adds a key in time order; a key at the time of an existing key replaces it.</summary>
    public void AddKey(float time, Vector3 offset)
    {
        if (!float.IsFinite(time)) throw new ArgumentException($"A key's time must be finite, not {time}.", nameof(time));
        var key = new PositionKey(time, offset);
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].Time > time) i--;
        if (i > 0 && _keys[i - 1].Time == time) _keys[i - 1] = key;
        else _keys.Insert(i, key);
    }

    /// <summary>The offset at <paramref name="time"/> seconds; zero when the track has no keys.</summary>
    internal Vector3 Sample(float time)
    {
        int cursor = 0;
        return Sample(time, ref cursor);
    }

    /// <summary>The offset at <paramref name="time"/> seconds, looking for its keys from <paramref name="cursor"/> (updated).</summary>
    internal Vector3 Sample(float time, ref int cursor)
    {
        int n = _keys.Count;
        if (n == 0) return Vector3.Zero;
        if (n == 1 || !(time > _keys[0].Time)) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        int i = KeySearch.LastAtOrBefore(_keys, time, ref cursor);
        var a = _keys[i];
        var b = _keys[i + 1];
        return Vector3.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
    }
}
