using Crossblade.Platform.Audio;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>
/// Makes the three stored settings do what the settings popup shows, from the first frame on:
/// sound effects are muted while they are off, the music loop plays while music is on, and haptics
/// follow their switch. The settings popup's switches apply their new value through it at once.
/// </summary>
public sealed class StoredSettings : Component
{
    public const string MusicGroup = "Music";

    // ---- authored
    /// <summary>Makes the music loop; asked only when music is first switched on, as making it takes a moment.</summary>
    public Func<AudioClip>? musicClipSource;
    public string sfxGroup = "SFX";
    public float musicVolume = 0.6f;

    public static StoredSettings? instance;

    private AudioSource? _music;

    protected override void OnCreate()
    {
        instance = this;
        _music = Node.AddComponent(new AudioSource
        {
            Loop = true,
            Volume = musicVolume,
            OutputAudioMixerGroup = AudioSystem.For(Engine).Group(MusicGroup),
        });
    }

    protected override void OnStart()
    {
        ApplySfx(PersistenceManager.GetSFX());
        ApplyMusic(PersistenceManager.GetMusic());
        HapticManager.EnableHapticFeedback(PersistenceManager.GetHaptic());
    }

    /// <summary>Sound effects on or off (their mixer group muted while off).</summary>
    public static void ApplySfx(bool isEnabled)
    {
        var settings = instance.OrNull();
        if (settings != null) AudioSystem.For(settings.Engine).Group(settings.sfxGroup).Muted = !isEnabled;
    }

    /// <summary>The music loop on or off.</summary>
    public static void ApplyMusic(bool isEnabled)
    {
        var settings = instance.OrNull();
        var music = settings?._music;
        if (music == null) return;
        if (isEnabled && music.Clip == null) music.Clip = settings!.musicClipSource?.Invoke();
        if (music.Clip == null) return;
        if (isEnabled && !music.IsPlaying) music.Play();
        else if (!isEnabled) music.Stop();
    }

    /// <summary>Whether the music loop is playing now.</summary>
    public static bool IsMusicPlaying => instance.OrNull()?._music?.IsPlaying == true;
}
