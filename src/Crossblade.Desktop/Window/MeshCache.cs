using Crossblade.Platform.Rendering;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The GPU copies of the scene's meshes, one per <see cref="Mesh"/> object. A mesh is uploaded the
/// first time it is drawn and again when its version changes; one not drawn for a while (its scene
/// was reloaded, its piece was destroyed) is unloaded.
/// </summary>
internal sealed class MeshCache : GpuCache<Mesh, GpuMesh>
{
    private readonly MeshChunker _chunker;

    public MeshCache(MeshChunker? chunker = null)
    {
        _chunker = chunker ?? new MeshChunker();
    }

    /// <summary>The GPU copy of <paramref name="mesh"/>, current and marked as used in <paramref name="frame"/>.</summary>
    public GpuMesh Get(Mesh mesh, long frame) => CopyOf(mesh, frame);

    /// <summary>
    /// The GPU copy of <paramref name="mesh"/> with its sub-meshes drawn together as
    /// <paramref name="groups"/> says (see <see cref="MeshChunker.Plan(Mesh, ReadOnlySpan{int})"/>).
    /// </summary>
    public GpuMesh Get(Mesh mesh, long frame, ReadOnlySpan<int> groups)
    {
        var copy = CopyOf(mesh, frame, sync: false);
        copy.Sync(_chunker, groups);
        return copy;
    }

    protected override GpuMesh Upload(Mesh source) => new(source);

    protected override void Sync(GpuMesh copy) => copy.Sync(_chunker);
}
