namespace Crossblade.Desktop.Window;

/// <summary>
/// The GPU copies of scene objects (meshes, pictures), one per source object. A source is uploaded
/// the first time it is used and brought up to date on every use after that; one not used for a
/// while (its scene was reloaded, its piece was destroyed) is unloaded.
/// </summary>
internal abstract class GpuCache<TSource, TCopy> : IDisposable
    where TSource : class
    where TCopy : class, IGpuCopy
{
    /// <summary>Frames a source may go unused before its GPU copy is freed (two seconds at 60 Hz).</summary>
    public const int IdleFramesBeforeUnload = 120;

    private readonly Dictionary<TSource, TCopy> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> _stale = new();

    public int Count => _entries.Count;

    public bool Contains(TSource source) => _entries.ContainsKey(source);

    /// <summary>The GPU copy of <paramref name="source"/> as it stands, without using or syncing it; null when there is none.</summary>
    public TCopy? Find(TSource source) => _entries.GetValueOrDefault(source);

    /// <summary>Unloads every copy not used in the last <see cref="IdleFramesBeforeUnload"/> frames.</summary>
    public void UnloadIdle(long frame)
    {
        foreach (var (source, copy) in _entries)
            if (frame - copy.LastUsedFrame > IdleFramesBeforeUnload) _stale.Add(source);
        for (int i = 0; i < _stale.Count; i++)
        {
            _entries[_stale[i]].Dispose();
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var copy in _entries.Values) copy.Dispose();
        _entries.Clear();
    }

    /// <summary>
    /// The GPU copy of <paramref name="source"/>, marked as used in <paramref name="frame"/> and brought
    /// up to date unless the caller does that itself (<paramref name="sync"/> false).
    /// </summary>
    protected TCopy CopyOf(TSource source, long frame, bool sync = true)
    {
        if (!_entries.TryGetValue(source, out var copy))
        {
            copy = Upload(source);
            _entries.Add(source, copy);
        }
        if (sync) Sync(copy);
        copy.LastUsedFrame = frame;
        return copy;
    }

    /// <summary>Makes the GPU copy of a source used for the first time.</summary>
    protected abstract TCopy Upload(TSource source);

    /// <summary>Brings a copy up to its source's current version.</summary>
    protected abstract void Sync(TCopy copy);
}
