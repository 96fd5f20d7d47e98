namespace Crossblade.Desktop.Window;

/// <summary>
/// One drawable piece of a mesh as the chunker planned it: which sub-mesh (and so which material) it
/// draws, or when <paramref name="Merged"/> the first of the sub-meshes it draws together, each
/// vertex coloured by its own; and its ranges in the chunker's vertex and index buffers.
/// </summary>
internal readonly record struct MeshChunk(int SubMesh, int VertexStart, int VertexCount, int IndexStart, int IndexCount, bool Merged = false);
