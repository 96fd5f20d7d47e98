namespace Crossblade.Platform.Audio;

/// <summary>
/// A sound device. When one is attached it pulls mixed samples from the audio system, which then
/// advances its sounds by what was played; without one, sounds advance by the frame's real time.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Samples per second the device plays (mono).</summary>
    int SampleRate { get; }

    /// <summary>Called once per frame: the device pulls what it needs through <paramref name="render"/>.</summary>
    void Pump(AudioSystem render);
}
