using System.Numerics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// Where interface elements are on the screen and how opaque they are, worked out from the nodes
/// each time it is asked: interface trees are small, and asking afresh means a tween, a new window
/// size or a re-parented popup is always seen at once.
/// </summary>
public static class UILayout
{
    /// <summary>A laid-out rectangle: corners in pixels and the pixels per canvas unit on each axis.</summary>
    public readonly record struct Placement(Vector2 Min, Vector2 Max, Vector2 UnitScale)
    {
        internal Vector2 Size => Max - Min;

        public Vector2 Centre => (Min + Max) * 0.5f;
    }

    /// <summary>The placement of a rectangle on the given screen.</summary>
    internal static Placement Resolve(UIRect rect, ScreenInfo screen) => Resolve(rect.Node, rect, screen);

    /// <summary>The placement of a node's rectangle; a node without one fills its parent's.</summary>
    public static Placement Resolve(Node node, ScreenInfo screen) => Resolve(node, node.GetComponent<UIRect>(), screen);

    private static Placement Resolve(Node node, UIRect? rect, ScreenInfo screen)
    {
        Placement parent;
        var parentRect = node.Parent?.GetComponentInParent<UIRect>();
        if (parentRect != null) parent = Resolve(parentRect.Node, parentRect, screen);
        else
        {
            var canvas = node.GetComponentInParent<Canvas>();
            float s = canvas != null ? canvas.ScaleFor(screen) : rect?.ScaleFactor ?? 1f;
            parent = new Placement(Vector2.Zero, new Vector2(screen.Width, screen.Height), new Vector2(s));
        }
        if (rect == null) return parent;

        var size = parent.Max - parent.Min;
        var unit = parent.UnitScale;
        var min = parent.Min + rect.AnchorMin * size + rect.OffsetMin * unit;
        var max = parent.Min + rect.AnchorMax * size + rect.OffsetMax * unit;
        var shift = new Vector2(node.LocalPosition.X, node.LocalPosition.Y) * unit;
        min += shift;
        max += shift;
        var scale = new Vector2(node.LocalScale.X, node.LocalScale.Y);
        if (scale != Vector2.One)
        {
            var pivot = min + rect.Pivot * (max - min);
            min = pivot + (min - pivot) * scale;
            max = pivot + (max - pivot) * scale;
        }
        return new Placement(min, max, unit * scale);
    }

    /// <summary>The product of the alphas of the groups on the node and every node above it.</summary>
    public static float Alpha(Node node)
    {
        float alpha = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            var group = n.GetComponent<UIGroup>();
            if (group != null && group.Enabled) alpha *= group.Alpha;
        }
        return alpha;
    }

    /// <summary>
    /// Whether an element is on screen as a person would see it: active, its canvas visible, and
    /// not faded out completely.
    /// </summary>
    public static bool IsShown(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        var canvas = node.GetComponentInParent<Canvas>();
        if (canvas != null && !canvas.Visible) return false;
        return Alpha(node) > 0.001f;
    }

    /// <summary>
    /// The drawing order of an element: its canvas's order first, then its place in a walk of the
    /// canvas's tree (a parent before its children, earlier siblings before later ones). Later is on top.
    /// </summary>
    internal static int DrawOrder(Node node)
    {
        var canvas = node.GetComponentInParent<Canvas>();
        if (canvas == null) return 0;
        int index = 0;
        IndexIn(canvas.Node, node, ref index);
        return canvas.SortOrder * ElementsPerCanvas + Math.Min(index, ElementsPerCanvas - 2) + 1;
    }

    // Room in the drawing order for the elements of one canvas.
    private const int ElementsPerCanvas = 100_000;

    private static bool IndexIn(Node at, Node target, ref int index)
    {
        if (at == target) return true;
        index++;
        var children = at.Children;
        for (int i = 0; i < children.Count; i++)
            if (IndexIn(children[i], target, ref index)) return true;
        return false;
    }
}
