namespace Crossblade.Platform.Animation;

/// <summary>Binary search over keys sorted by time.</summary>
internal static class KeySearch
{
    /// <summary>The index of the last key at or before <paramref name="time"/>, for a time inside the keys' range.</summary>
    public static int LastAtOrBefore(List<RotationKey> keys, float time)
    {
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <inheritdoc cref="LastAtOrBefore(List{RotationKey}, float)"/>
    public static int LastAtOrBefore(List<PositionKey> keys, float time)
    {
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }
}
