using Crossblade.Platform.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Crossblade.Desktop.Window;

/// <summary>The GPU textures of the materials' pictures, one per <see cref="Picture"/> object; idle ones are freed.</summary>
internal sealed class PictureCache : IDisposable
{
    private readonly Dictionary<Picture, GpuPicture> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = new();

    public int Count => _entries.Count;

    public RlTexture Get(Picture picture, long frame)
    {
        if (!_entries.TryGetValue(picture, out var gpu))
        {
            gpu = new GpuPicture(picture);
            _entries.Add(picture, gpu);
        }
        gpu.Sync();
        gpu.LastUsedFrame = frame;
        return gpu.Texture;
    }

    public void UnloadIdle(long frame)
    {
        foreach (var (picture, gpu) in _entries)
            if (frame - gpu.LastUsedFrame > MeshCache.IdleFramesBeforeUnload) _stale.Add(picture);
        for (int i = 0; i < _stale.Count; i++)
        {
            _entries[_stale[i]].Dispose();
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _entries.Values) gpu.Dispose();
        _entries.Clear();
    }
}
