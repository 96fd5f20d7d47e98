using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Audio;

/// <summary>
/// Plays clips into a mixer group. <see cref="Play"/> and <see cref="PlayDelayed"/> play the source's
/// own clip (replacing what it was playing); <see cref="PlayOneShot"/> layers a clip on top without
/// touching the source's clip. <see cref="IsPlaying"/> is true while any of its sounds plays or waits
/// for its start delay. Sound runs on real time: the game's time scale does not slow it. Playing
/// allocates nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? _system;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Start the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>The speed the source's own clip plays at when started: 2 is an octave up and twice as short.</summary>
    internal float Pitch { get; set; } = 1f;

    public bool IsPlaying => _system != null && _system.IsPlaying(this);

    protected internal override void OnEnable()
    {
        _system = AudioSystem.For(Engine);
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        _system?.StopAll(this);
    }

    /// <summary>Plays the source's clip from the start, replacing what it was playing.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the source's clip after <paramref name="seconds"/> of real time, replacing what it was playing.</summary>
    public void PlayDelayed(float seconds)
    {
        var system = Ready();
        if (system == null || Clip == null) return;
        system.StopMain(this);
        system.Start(this, Clip, Volume, Pitch, Loop, oneShot: false, delaySeconds: float.IsFinite(seconds) && seconds > 0f ? seconds : 0f);
    }

    /// <summary>
    /// Plays a clip once on top of whatever the source plays, <paramref name="volumeScale"/> times
    /// the source's volume, at <paramref name="pitch"/> (a speed: 1 as made, 1.06 a semitone up).
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitch = 1f)
    {
        var system = Ready();
        if (system == null || clip == null) return;
        system.Start(this, clip, Volume * volumeScale, pitch, loop: false, oneShot: true, delaySeconds: 0);
    }

    public void Stop() => _system?.StopAll(this);

    private AudioSystem? Ready()
    {
        if (!IsActiveAndEnabled) return null;
        return _system ??= AudioSystem.For(Engine);
    }
}
