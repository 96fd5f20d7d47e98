namespace Crossblade.Desktop.Window;

/// <summary>
/// What a <see cref="GpuMesh"/> has sent to the GPU: how often it made its buffers anew, rewrote
/// them all in place, or sent only a new pose's positions and normals, and the bytes of all of it.
/// </summary>
internal readonly record struct GpuMeshUploads(int Rebuilds, int Rewrites, int PoseRewrites, long Bytes);
