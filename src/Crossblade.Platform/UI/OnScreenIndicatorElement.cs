using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// Puts an indicator on screen over a scene object: the indicator system builds one instance of
/// <see cref="IndicatorTemplate"/> for the element, keeps it over <see cref="Anchor"/> every frame
/// while the element is enabled, and reports it through <see cref="Ready"/> once it is built. The
/// instance is kept for the element's whole life, so a pooled object re-used many times is built
/// for only once.
/// </summary>
public sealed class OnScreenIndicatorElement : Component
{
    /// <summary>The point the indicator floats over; the element's own node when none is set.</summary>
    public Node? Anchor { get; set; }

    /// <summary>What the indicator is built from: an interface subtree, usually with named custom nodes.</summary>
    public Template? IndicatorTemplate { get; set; }

    /// <summary>Called once the indicator has been built, on the main thread.</summary>
    public Action<OnScreenIndicatorElement>? Ready { get; set; }

    /// <summary>The built indicator, or null before it is built.</summary>
    public Node? Indicator { get; internal set; }

    /// <summary>A named node of the built indicator (the game's own interface part), or null.</summary>
    public Node? GetCustomUINode(string name) => Indicator?.FindDescendant(name);

    protected internal override void OnEnable() => OnScreenIndicators.For(Engine).Register(this);

    protected internal override void OnDestroy() => OnScreenIndicators.For(Engine).Forget(this);
}
