namespace Crossblade.Game.Hosting;

/// <summary>
/// The most a window's frames cost to draw: triangles and draw calls of the busiest frame, the
/// picture and the sun's shadow map together, and the most the shadow map alone took.
/// </summary>
public readonly record struct RenderLoad(int MaxTriangles, int MaxDrawCalls, int MaxShadowTriangles, int MaxShadowDrawCalls);
