using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// The on-screen indicator system: UI elements anchored to scene objects (the status panels over
/// enemies). It can be switched on and off, its canvas shown and hidden, and its list of registered
/// elements emptied. One per engine.
/// </summary>
public sealed class OnScreenIndicators
{
    private readonly List<Node> _elements = new();

    /// <summary>Switched on: elements are laid out and drawn.</summary>
    public bool IsOn { get; private set; }

    /// <summary>The canvas that holds the indicators is shown.</summary>
    public bool IsCanvasVisible { get; private set; } = true;

    public IReadOnlyList<Node> Elements => _elements;

    public void SwitchOn() => IsOn = true;

    public void SwitchOff() => IsOn = false;

    public void ShowCanvas() => IsCanvasVisible = true;

    public void HideCanvas() => IsCanvasVisible = false;

    public void Register(Node element)
    {
        if (!_elements.Contains(element)) _elements.Add(element);
    }

    public void ClearElements() => _elements.Clear();

    /// <summary>The system of an engine, made on first use.</summary>
    public static OnScreenIndicators For(Engine engine) => engine.Services.GetOrAdd(static () => new OnScreenIndicators());
}
