using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.UI;

/// <summary>
/// A bar that shows a value between a minimum and a maximum. The value is always kept inside the
/// range; the fill rectangle's right anchor follows the value's place in the range, so the fill
/// grows from the left. A range of zero width shows an empty bar.
/// </summary>
public sealed class UISlider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private UIRect? _fillRect;

    /// <summary>The rectangle that shows the filled part, a child of the slider; it shows the current value as soon as it is attached.</summary>
    public UIRect? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            ShowFill();
        }
    }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Value = _value;
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Value = _value;
        }
    }

    /// <summary>The value shown, clamped into [<see cref="MinValue"/>, <see cref="MaxValue"/>].</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? _min : value;
            _value = _max >= _min ? Math.Clamp(v, _min, _max) : _min;
            ShowFill();
        }
    }

    /// <summary>Where the value lies in the range, 0 to 1 (0 for an empty range).</summary>
    internal float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    private void ShowFill()
    {
        if (_fillRect != null) _fillRect.AnchorMax = new Vector2(NormalizedValue, _fillRect.AnchorMax.Y);
    }
}
