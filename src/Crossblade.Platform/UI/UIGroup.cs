using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>A group of interface elements with an alpha that multiplies down the tree (0 hides the whole group).</summary>
public sealed class UIGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of the group, clamped to [0, 1].</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }
}
