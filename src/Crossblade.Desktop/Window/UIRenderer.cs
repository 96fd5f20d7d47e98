using Crossblade.Platform;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlBlendMode = Raylib_cs.BlendMode;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Draws the interface over the finished, colour-graded picture, so a greyed-out level keeps a
/// coloured interface. Canvases go bottom to top by their order; in each, the tree is walked parent
/// first and children in order, so later elements cover earlier ones. Inactive nodes, and nodes
/// faded out by their groups, are skipped with everything under them. It only reads the scene.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    // OpenGL's blend factors and equation, for blending that keeps the target opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly InterfaceFont _font;
    private readonly UIImagePainter _images;
    private readonly UITextPainter _texts;
    private ScreenInfo _screen = null!;
    private int _screenHeight;
    private long _frame;

    /// <param name="pictures">The window's picture textures, shared with the 3D scene.</param>
    /// <param name="fontPath">The interface typeface (see <see cref="InterfaceFont.DefaultPath"/>).</param>
    /// <exception cref="InvalidOperationException">The typeface is missing or unreadable.</exception>
    public UIRenderer(PictureCache pictures, string fontPath)
    {
        _font = InterfaceFont.Load(fontPath);
        _images = new UIImagePainter(pictures);
        _texts = new UITextPainter(_font);
    }

    /// <summary>
    /// Draws the engine's visible canvases into the current target, which is <paramref name="screenHeight"/>
    /// pixels tall and laid out for the engine's screen.
    /// </summary>
    public void Draw(Engine? engine, int screenHeight, long frame)
    {
        var canvases = engine?.Services.Get<UICanvases>()?.InDrawingOrder;
        if (canvases == null || canvases.Count == 0) return;
        _screen = engine!.Screen;
        _screenHeight = screenHeight;
        _frame = frame;
        // Straight alpha blending would also fade the target's own alpha where a label's edge is
        // soft; a screenshot would then show holes. Colour blends as usual, alpha only adds up.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(RlBlendMode.CustomSeparate);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.Visible || !canvas.IsActiveAndEnabled) continue;
            // Groups above a canvas fade it too, as the layout's alpha counts them.
            var above = canvas.Node.Parent;
            DrawNode(canvas.Node, above != null ? UILayout.Alpha(above) : 1f);
        }
        Raylib.EndBlendMode();
    }

    private void DrawNode(Node node, float parentAlpha)
    {
        if (!node.ActiveInHierarchy || !node.IsAlive) return;
        float alpha = parentAlpha;
        var group = node.GetComponent<UIGroup>();
        if (group != null && group.Enabled) alpha *= group.Alpha;
        if (alpha <= 0f) return;

        var components = node.Components;
        bool placed = false;
        UILayout.Placement placement = default;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled || !component.IsAlive || component is not (UIImage or UIText)) continue;
            if (!placed)
            {
                placement = UILayout.Resolve(node, _screen);
                placed = true;
            }
            if (component is UIImage image) _images.Draw(image, placement, alpha, _screenHeight, _frame);
            else _texts.Draw((UIText)component, placement, alpha, _screenHeight);
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha);
    }

    public void Dispose() => _font.Dispose();
}
