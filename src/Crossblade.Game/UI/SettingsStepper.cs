using Crossblade.Game.Services;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// One row of the settings' later pages: an integer setting with a "−" and a "+" button either side
/// of its value. A press moves the stored value one step within its range, stores it, shows it and
/// applies it at once. A row may show its value in words (<c>format</c>), and a switch row has one
/// button in place of the two, each press going round the range (off, on, off).
/// </summary>
public sealed class SettingsStepper
{
    private readonly IntSetting _range;
    private readonly int _step;
    private readonly Func<int> _read;
    private readonly Action<int> _store;
    private readonly Action _apply;
    private readonly string _unit;
    private readonly Func<int, string>? _format;

    public SettingsStepper(string name, string label, IntSetting range, int step, Func<int> read, Action<int> store, Action apply, string unit = "", Func<int, string>? format = null, bool isSwitch = false)
    {
        if (step <= 0) throw new ArgumentOutOfRangeException(nameof(step), "A step moves the value by at least 1.");
        Name = name;
        Label = label;
        _range = range;
        _step = step;
        _read = read;
        _store = store;
        _apply = apply;
        _unit = unit;
        _format = format;
        IsSwitch = isSwitch;
    }

    /// <summary>Whether the value is shown in words, which may be longer than a number.</summary>
    public bool ShowsWords => _format != null;

    /// <summary>One button that goes round the values, in place of "-" and "+".</summary>
    public bool IsSwitch { get; }

    /// <summary>The row's nodes are named after it.</summary>
    public string Name { get; }

    /// <summary>What the row shows beside its value.</summary>
    public string Label { get; }

    /// <summary>The value shown; set when the row is built.</summary>
    public UIText? valueText;

    public UIButton? lessButton;

    /// <summary>The "+" button, or a switch row's one button.</summary>
    public UIButton? moreButton;

    /// <summary>Moves the value one step down (<paramref name="direction"/> below 0) or up, held to the range.</summary>
    public void Move(int direction)
    {
        int value = _read() + Math.Sign(direction) * _step;
        if (IsSwitch && value > _range.Max) value = _range.Min;
        else if (IsSwitch && value < _range.Min) value = _range.Max;
        value = _range.Clamp(value);
        _store(value);
        _apply();
        Show();
    }

    /// <summary>Shows the stored value.</summary>
    public void Show()
    {
        if (valueText == null) return;
        int value = _read();
        valueText.Text = _format != null ? _format(value) : value.ToString(System.Globalization.CultureInfo.InvariantCulture) + _unit;
    }
}
