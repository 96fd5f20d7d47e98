namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>Pitches: note numbers to frequencies, and tones that repeat seamlessly in a loop.</summary>
public static class Tuning
{
    /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz, 60 middle C).</summary>
    public static double Hertz(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    /// <summary>The whole number of cycles in a loop of <paramref name="length"/> samples nearest to <paramref name="hertz"/>.</summary>
    public static int LoopCycles(double hertz, int length, int sampleRate = AudioSystem.SampleRate) =>
        (int)Math.Round(hertz * length / sampleRate);

    /// <summary>
    /// A sine of <paramref name="cycles"/> whole cycles per loop of <paramref name="length"/>
    /// samples, at sample <paramref name="i"/>: zero at the loop's start, so it repeats without a seam.
    /// </summary>
    public static float LoopSine(int cycles, int i, int length) =>
        // The phase is counted in whole samples so it stays exact however far into the loop.
        MathF.Sin(MathF.Tau * (float)((long)cycles * i % length) / length);
}
