using Crossblade.Platform.Haptics;
using Raylib = Raylib_cs.Raylib;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Haptics you can feel on a gamepad: the first connected pad's two motors run for the preset's
/// duration, the heavy motor for thuds, the quick one for taps. Without a pad it does nothing.
/// </summary>
internal sealed class GamepadRumble : IHapticOutput
{
    private const int Pad = 0;

    private readonly Func<int, bool> _isAvailable;
    private readonly Action<int, float, float, float> _vibrate;

    /// <summary>Rumbles through raylib; tests pass their own pad.</summary>
    public GamepadRumble(Func<int, bool>? isAvailable = null, Action<int, float, float, float>? vibrate = null)
    {
        _isAvailable = isAvailable ?? (pad => Raylib.IsGamepadAvailable(pad));
        _vibrate = vibrate ?? ((pad, low, high, seconds) => Raylib.SetGamepadVibration(pad, low, high, seconds));
    }

    public void Play(HapticPreset preset)
    {
        if (!_isAvailable(Pad)) return;
        var feel = HapticFeel.For(preset);
        _vibrate(Pad, feel.LowMotor, feel.HighMotor, feel.Duration);
    }
}
