namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>The shape of one cycle of an <see cref="Oscillator"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A rising ramp: every harmonic, bright and buzzy.</summary>
    Saw,
    Square,
}
