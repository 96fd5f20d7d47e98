namespace Crossblade.Desktop.Window;

/// <summary>
/// What one frame of the scene cost the GPU: triangles and draw calls of the picture itself (the
/// backdrop's one full-screen quad included) and of the sun's shadow map, counted apart.
/// </summary>
internal readonly record struct RenderCounts(int Triangles, int DrawCalls, int ShadowTriangles, int ShadowDrawCalls)
{
    public int TotalTriangles => Triangles + ShadowTriangles;

    public int TotalDrawCalls => DrawCalls + ShadowDrawCalls;
}
