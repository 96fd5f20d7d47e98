using System.Runtime.InteropServices;

namespace Crossblade.Platform.Animation;

/// <summary>Search over keys sorted by time (rotation and position keys alike, without boxing).</summary>
internal static class KeySearch
{
    /// <summary>The index of the last key at or before <paramref name="time"/>, for a time inside the keys' range.</summary>
    public static int LastAtOrBefore<TKey>(List<TKey> keys, float time) where TKey : struct, ITimedKey
    {
        var span = CollectionsMarshal.AsSpan(keys);
        int lo = 0, hi = span.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (span[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// <see cref="LastAtOrBefore{TKey}(List{TKey}, float)"/> starting from the key found last time
    /// (<paramref name="cursor"/>, updated): a clip played forward finds its key there or at the
    /// next one, and anything else (a jump, a wrap, a cursor from another clip) falls back to the
    /// binary search. Keys have strictly increasing times, so the answer is the same either way.
    /// </summary>
    public static int LastAtOrBefore<TKey>(List<TKey> keys, float time, ref int cursor) where TKey : struct, ITimedKey
    {
        var span = CollectionsMarshal.AsSpan(keys);
        int i = cursor;
        int last = span.Length - 1;
        if ((uint)i < (uint)last && span[i].Time <= time)
        {
            if (time < span[i + 1].Time) return i;
            if (i + 1 < last && time < span[i + 2].Time) return cursor = i + 1;
        }
        return cursor = LastAtOrBefore(keys, time);
    }
}
