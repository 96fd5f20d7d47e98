using Crossblade.Platform.Audio;
using Crossblade.Platform.Display;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>
/// Makes the stored settings do what the settings popup shows, from the first frame on: sound
/// effects are muted while they are off, the music loop plays while music is on, haptics follow
/// their switch, the volumes set the mixer's gains (the master over the whole mix, music and
/// effects over their groups, beneath what their switches let play), and with reduce motion on the
/// picture does not shake. The settings popup applies each new value through it at once. (The duel's hit-stops, slow motion and
/// camera motions read reduce motion as each blow lands.)
/// </summary>
internal sealed class StoredSettings : SceneSingleton<StoredSettings>
{
    public const string MusicGroup = "Music";

    // ---- authored
    /// <summary>Makes the music loop; asked only when music is first switched on, as making it takes a moment.</summary>
    public Func<AudioClip>? musicClipSource;
    public string sfxGroup = "SFX";
    public float musicVolume = 0.6f;

    private AudioSource? _music;

    protected override void OnClaimed()
    {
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
        ApplyReduceMotion(PersistenceManager.GetReduceMotion());
        ApplyVolumes();
    }

    /// <summary>The stored master, music and effects volumes (percent) as the mixer's linear gains.</summary>
    public static void ApplyVolumes()
    {
        var settings = instance.OrNull();
        if (settings == null) return;
        var audio = AudioSystem.For(settings.Engine);
        audio.MasterVolume = PersistenceManager.GetMasterVolume() / 100f;
        audio.Group(MusicGroup).Volume = PersistenceManager.GetMusicVolume() / 100f;
        audio.Group(settings.sfxGroup).Volume = PersistenceManager.GetEffectsVolume() / 100f;
    }

    /// <summary>The frame cap, full screen and edge smoothing the window is asked for (nothing follows them headless).</summary>
    public static DisplaySettings Display =>
        (Crossblade.Platform.Engine.Current ?? throw new InvalidOperationException("The display is reached through a running engine; none has been made.")).Display;

    /// <summary>Stores a new frame cap and asks the window for it.</summary>
    public static void ChooseFrameCap(int cap)
    {
        PersistenceManager.SaveFrameCap(cap);
        Display.SetFrameCap(cap);
    }

    /// <summary>Stores full screen on or off and asks the window for it.</summary>
    public static void ChooseFullScreen(bool isEnabled)
    {
        PersistenceManager.SaveFullScreen(isEnabled);
        Display.SetFullScreen(isEnabled);
    }

    /// <summary>Stores edge smoothing on or off and asks the window for it.</summary>
    public static void ChooseSmoothEdges(bool isEnabled)
    {
        PersistenceManager.SaveSmoothEdges(isEnabled);
        Display.SetSmoothEdges(isEnabled);
    }

    /// <summary>Reduce motion on or off: while on, haptics shown as a shake of the picture keep it still.</summary>
    public static void ApplyReduceMotion(bool isEnabled)
    {
        var settings = instance.OrNull();
        if (settings != null) settings.Engine.Haptics.ShakeStrength = isEnabled ? 0f : 1f;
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
