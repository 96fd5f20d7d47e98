namespace Crossblade.Platform.Audio;

/// <summary>
/// Where the mixed sound goes: a sound device's queue, a file. The mixer hands every output the
/// same samples, in order, frame by frame, on the thread that steps the engine; nothing that
/// decides the game waits for an output or reads from one.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// The next mono samples at <see cref="AudioSystem.SampleRate"/>, each within the mixer's ceiling.
    /// The span is the mixer's own buffer, valid only during the call: copy what is kept.
    /// </summary>
    void Write(ReadOnlySpan<float> samples);
}
