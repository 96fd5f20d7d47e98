using System.Numerics;

namespace Crossblade.Platform.Maths;

/// <summary>
/// A value sampled by time: keys of (time, value, in-tangent, out-tangent) joined by cubic Hermite
/// segments. Before the first key the curve holds the first key's value and after the last key the
/// last key's value. An empty curve is 0 everywhere; a one-key curve is that key's value everywhere.
/// </summary>
public sealed class ResponseCurve
{
    private readonly List<CurveKey> _keys = new();

    public ResponseCurve() { }

    internal ResponseCurve(IEnumerable<CurveKey> keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    internal ResponseCurve(params CurveKey[] keys) : this((IEnumerable<CurveKey>)keys) { }

    /// <summary>The keys in increasing time.</summary>
    internal IReadOnlyList<CurveKey> Keys => _keys;

    internal int KeyCount => _keys.Count;

    /// <summary>A straight line from (t0, v0) to (t1, v1), held flat outside that range.</summary>
    internal static ResponseCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new ResponseCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>
    /// A smooth curve through the points (x = time, y = value), in the order given: each inner key's
    /// slope is that of the line between its neighbours, each end key's that of the line to the one
    /// beside it, so a hump such as (0, 0), (0.5, 1), (1, 0) comes out as a round arc.
    /// </summary>
    /// <exception cref="ArgumentException">A point is not finite, or the times do not increase.</exception>
    public static ResponseCurve Through(IReadOnlyList<Vector2> points)
    {
        for (int i = 0; i < points.Count; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y))
                throw new ArgumentException($"Point {i} of a curve is not finite: {points[i]}.", nameof(points));
            if (i > 0 && !(points[i].X > points[i - 1].X))
                throw new ArgumentException($"The times of a curve must increase: point {i} is at {points[i].X}, after {points[i - 1].X}.", nameof(points));
        }
        var curve = new ResponseCurve();
        for (int i = 0; i < points.Count; i++)
        {
            var before = points[Math.Max(i - 1, 0)];
            var after = points[Math.Min(i + 1, points.Count - 1)];
            float slope = after.X > before.X ? (after.Y - before.Y) / (after.X - before.X) : 0f;
            curve.AddKey(points[i].X, points[i].Y, slope, slope);
        }
        return curve;
    }

    /// <summary>A curve that is <paramref name="value"/> everywhere.</summary>
    internal static ResponseCurve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>Adds a key with the given tangents; see <see cref="AddKey(CurveKey)"/>.</summary>
    internal int AddKey(float time, float value, float inTangent = 0f, float outTangent = 0f) =>
        AddKey(new CurveKey(time, value, inTangent, outTangent));

    /// <summary>
    /// Adds a key in time order and returns its index. A key at the same time as an existing key
    /// replaces it.
    /// </summary>
    /// <exception cref="ArgumentException">The key's time is not a finite number.</exception>
    internal int AddKey(CurveKey key)
    {
        if (!float.IsFinite(key.Time)) throw new ArgumentException($"A curve key's time must be finite, not {key.Time}.", nameof(key));
        int index = FindSegment(key.Time);
        // FindSegment gives the last key at or before the time.
        if (index >= 0 && _keys[index].Time == key.Time)
        {
            _keys[index] = key;
            return index;
        }
        _keys.Insert(index + 1, key);
        return index + 1;
    }

    /// <summary>The curve's value at time <paramref name="t"/>.</summary>
    public float Evaluate(float t)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        var first = _keys[0];
        if (n == 1 || !(t > first.Time)) return first.Value; // NaN times read the first key
        var last = _keys[n - 1];
        if (t >= last.Time) return last.Value;

        int i = FindSegment(t);
        var k0 = _keys[i];
        var k1 = _keys[i + 1];
        float m0 = k0.OutTangent;
        float m1 = k1.InTangent;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return k0.Value;
        float dt = k1.Time - k0.Time;
        float s = (t - k0.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * k0.Value + h10 * dt * m0 + h01 * k1.Value + h11 * dt * m1;
    }

    /// <summary>Index of the last key whose time is at or before <paramref name="t"/>; -1 when every key is later.</summary>
    private int FindSegment(float t)
    {
        int lo = 0, hi = _keys.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= t) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }
}
