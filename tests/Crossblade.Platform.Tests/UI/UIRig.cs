using System.Numerics;
using Crossblade.Platform.Input;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;
using Crossblade.Platform.UI;

namespace Crossblade.Platform.Tests.UI;

/// <summary>
/// A headless engine on a screen of a chosen size, with helpers to build canvases and rectangles
/// and to press, drag and release the pointer one frame at a time.
/// </summary>
internal sealed class UIRig
{
    public UIRig(int width = 576, int height = 1024)
    {
        Engine = TestEngine.Create();
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
    }

    public Engine Engine { get; }

    /// <summary>A canvas at the scene root, designed for the portrait reference screen.</summary>
    public Canvas AddCanvas(string name = "Canvas", int sortOrder = 0) =>
        Engine.Scene.CreateNode(name).AddComponent(new Canvas { SortOrder = sortOrder });

    /// <summary>A node under <paramref name="parent"/> carrying <paramref name="rect"/>.</summary>
    public UIRect AddRect(Node parent, string name, UIRect rect)
    {
        var node = Engine.Scene.CreateNode(name, parent);
        return node.AddComponent(rect);
    }

    /// <summary>A button of the given size centred on a canvas point (canvas units from the lower-left corner).</summary>
    public UIButton AddButton(Node parent, string name, Vector2 centre, Vector2 size)
    {
        var rect = AddRect(parent, name, UIRect.Sized(Vector2.Zero, size, position: centre));
        return rect.Node.AddComponent<UIButton>();
    }

    /// <summary>A full-window handler of order 0 standing in for the 3D view's input surface.</summary>
    public RecordingSurface AddSurface()
    {
        var surface = new RecordingSurface();
        Engine.Pointer.Register(surface);
        return surface;
    }

    public void Press(Vector2 at) => Send(PointerEventKind.Down, at);

    public void Move(Vector2 to) => Send(PointerEventKind.Move, to);

    public void Release(Vector2 at) => Send(PointerEventKind.Up, at);

    /// <summary>A press and a release at the same point, a frame each.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    public void Step() => Engine.Step(TestEngine.Frame);

    private void Send(PointerEventKind kind, Vector2 at)
    {
        Engine.Pointer.Enqueue(new PointerEvent(kind, at));
        Step();
    }
}

/// <summary>Accepts a press anywhere at order 0, as the 3D view's input surface does, and writes down what it is told.</summary>
internal sealed class RecordingSurface : IPointerHandler
{
    public List<string> Calls { get; } = new();

    public int PointerOrder => 0;

    public bool HitTest(Vector2 screenPosition) => true;

    public void OnPointerDown(PointerEventData data) => Calls.Add("down");

    public void OnBeginDrag(PointerEventData data) => Calls.Add("begin-drag");

    public void OnDrag(PointerEventData data) => Calls.Add("drag");

    public void OnEndDrag(PointerEventData data) => Calls.Add("end-drag");

    public void OnPointerUp(PointerEventData data) => Calls.Add("up");
}
