using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The GPU copies of the scene's meshes, one per <see cref="Mesh"/> object. A mesh is uploaded the
/// first time it is drawn and again when its version changes; one not drawn for a while (its scene
/// was reloaded, its piece was destroyed) is unloaded.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed (two seconds at 60 Hz).</summary>
    public const int IdleFramesBeforeUnload = 120;

    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    private readonly MeshChunker _chunker;

    public MeshCache(MeshChunker? chunker = null)
    {
        _chunker = chunker ?? new MeshChunker();
    }

    public int Count => _entries.Count;

    public bool Contains(Mesh mesh) => _entries.ContainsKey(mesh);

    /// <summary>The GPU copy of <paramref name="mesh"/>, current and marked as used in <paramref name="frame"/>.</summary>
    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh(mesh);
            _entries.Add(mesh, gpu);
        }
        gpu.Sync(_chunker);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Unloads every mesh not drawn in the last <see cref="IdleFramesBeforeUnload"/> frames.</summary>
    public void UnloadIdle(long frame)
    {
        foreach (var (mesh, gpu) in _entries)
            if (frame - gpu.LastUsedFrame > IdleFramesBeforeUnload) _stale.Add(mesh);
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
