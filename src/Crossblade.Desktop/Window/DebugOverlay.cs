using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Raylib_cs;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The F3 view for developers: every collider as a wireframe, the navigation mesh with its jump
/// links, and each agent's path, drawn over the finished picture, and in the corner what the frame
/// cost to draw (triangles and draw calls, the shadow map's apart). The line list is reused and the
/// counts' text is made again only when they change, so the view allocates little per frame.
/// </summary>
internal sealed class DebugOverlay : IPhysicsDebugDraw, INavigationDebugDraw
{
    private readonly List<(Vector3 a, Vector3 b, Raylib_cs.Color c)> _lines = new();

    public bool Enabled { get; set; }

    public int LineCount => _lines.Count;

    private RenderCounts _shownCounts = new(-1, -1, -1, -1);
    private string _countsText = "";

    /// <summary>The counts line as last drawn.</summary>
    public string CountsText => _countsText;

    public void DrawLine(Vector3 a, Vector3 b, Crossblade.Platform.Maths.Color color) =>
        _lines.Add((a, b, RaylibConvert.ToRaylib(color)));

    /// <summary>Collects the lines of the engine's physics and navigation and draws them from the main camera.</summary>
    public void Draw(Engine engine, RenderCounts counts)
    {
        DrawCounts(counts);
        _lines.Clear();
        engine.GetSystem<PhysicsWorld>()?.DebugDraw(this);
        engine.GetSystem<NavigationSystem>()?.DebugDraw(this);
        var camera = CameraBrain.For(engine).FindMain(engine);
        if (camera == null || _lines.Count == 0) return;
        Raylib.BeginMode3D(RaylibConvert.ToRaylib(camera));
        for (int i = 0; i < _lines.Count; i++)
        {
            var (a, b, c) = _lines[i];
            Raylib.DrawLine3D(a, b, c);
        }
        Raylib.EndMode3D();
    }

    private void DrawCounts(RenderCounts counts)
    {
        if (counts != _shownCounts)
        {
            _shownCounts = counts;
            _countsText = $"{counts.TotalTriangles} triangles, {counts.TotalDrawCalls} draws (scene {counts.Triangles} / {counts.DrawCalls}, shadow {counts.ShadowTriangles} / {counts.ShadowDrawCalls})";
        }
        Raylib.DrawRectangle(4, 4, 12 + _countsText.Length * 7, 22, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawText(_countsText, 10, 9, 12, new Raylib_cs.Color(255, 255, 255, 255));
    }
}
