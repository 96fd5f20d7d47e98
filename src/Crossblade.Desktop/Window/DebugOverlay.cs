using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Raylib_cs;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The F3 view for developers: every collider as a wireframe, the navigation mesh with its jump
/// links, and each agent's path, drawn over the finished picture. The line list is reused, so the
/// view allocates nothing per frame once it has grown.
/// </summary>
internal sealed class DebugOverlay : IPhysicsDebugDraw, INavigationDebugDraw
{
    private readonly List<(Vector3 a, Vector3 b, Raylib_cs.Color c)> _lines = new();

    public bool Enabled { get; set; }

    public int LineCount => _lines.Count;

    public void DrawLine(Vector3 a, Vector3 b, Crossblade.Platform.Maths.Color color) =>
        _lines.Add((a, b, RaylibConvert.ToRaylib(color)));

    /// <summary>Collects the lines of the engine's physics and navigation and draws them from the main camera.</summary>
    public void Draw(Engine engine)
    {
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
}
