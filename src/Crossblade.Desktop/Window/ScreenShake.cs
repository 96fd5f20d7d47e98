using System.Numerics;
using Crossblade.Platform.Haptics;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Haptics you can see: a short shake of the whole picture, a few pixels at most, dying away over the
/// preset's duration. A new preset replaces the running shake only when it is at least as strong as
/// what is left of it, so a light tap never cuts a heavy blow short. Time runs on the frames' unscaled steps,
/// so the shake also plays while the game is paused or slowed.
/// </summary>
internal sealed class ScreenShake : IHapticOutput
{
    /// <summary>Pixels of swing for the weakest and the strongest preset.</summary>
    private const float MinPixels = 1.5f;
    private const float MaxPixels = 8f;

    private float _amplitude;
    private float _duration;
    private float _elapsed;

    /// <summary>The size of the swing right now, in pixels.</summary>
    public float Amplitude
    {
        get
        {
            if (_elapsed >= _duration) return 0f;
            float left = 1f - _elapsed / _duration;
            return _amplitude * left * left;
        }
    }

    public bool IsShaking => Amplitude > 0f;

    /// <summary>Where the picture sits now, in pixels from its rest position.</summary>
    public Vector2 Offset
    {
        get
        {
            float a = Amplitude;
            if (a <= 0f) return Vector2.Zero;
            // Two unrelated frequencies make the picture wander instead of swinging on one line.
            float t = _elapsed;
            return new Vector2(MathF.Sin(t * 97f), MathF.Cos(t * 131f + 0.7f)) * a;
        }
    }

    /// <summary>The full swing a preset starts with, in pixels.</summary>
    public static float PixelsFor(HapticPreset preset) => MinPixels + (MaxPixels - MinPixels) * HapticFeel.For(preset).Strength;

    public void Play(HapticPreset preset)
    {
        float pixels = PixelsFor(preset);
        if (pixels < Amplitude) return;
        _amplitude = pixels;
        _duration = HapticFeel.For(preset).Duration;
        _elapsed = 0f;
    }

    /// <summary>Moves the shake on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (seconds > 0f) _elapsed += seconds;
    }
}
