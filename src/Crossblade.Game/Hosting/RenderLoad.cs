namespace Crossblade.Game.Hosting;

/// <summary>
/// The most a window's frames cost to draw: triangles and draw calls of the busiest frame, the
/// scene and the sun's shadow map together.
/// </summary>
public readonly record struct RenderLoad(int MaxTriangles, int MaxDrawCalls);
