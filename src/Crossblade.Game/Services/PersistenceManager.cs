using Crossblade.Platform;
using Crossblade.Platform.Display;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Services;

/// <summary>
/// The player's progress (money, current level) and the settings of the settings popup,
/// kept as integer preferences that survive between launches. Stateless: every operation reads or
/// writes one preference of the running engine, so nothing is cached and nothing needs a live component.
/// </summary>
public sealed class PersistenceManager : SceneSingleton<PersistenceManager>
{
    public const string MoneyKey = "Money";
    public const string LevelKey = "Level";
    public const string MusicKey = "Music";
    public const string SfxKey = "SFX";
    public const string HapticKey = "Haptic";
    public const string ReduceMotionKey = "ReduceMotion";
    public const string SoundHintKey = "SoundHint";
    public const string MasterVolumeKey = "MasterVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string PointerSensitivityKey = "PointerSensitivity";
    public const string FrameCapKey = "FrameCap";
    public const string FullScreenKey = "FullScreen";
    public const string SmoothEdgesKey = "SmoothEdges";

    /// <summary>The volumes' range, in percent; each starts at full.</summary>
    public static readonly IntSetting Volume = new(0, 100, 100);

    /// <summary>The pointer sensitivity's range, in percent of the screen's own steering factor.</summary>
    public static readonly IntSetting PointerSensitivity = new(50, 200, 100);

    public static int GetMoney() => Preferences.GetInt(MoneyKey);

    public static void SaveMoney(int money) => Preferences.SetInt(MoneyKey, money);

    /// <summary>The stored level; a fresh installation (nothing stored, or 0) is on level 1.</summary>
    public static int GetCurrentLevel()
    {
        int level = Preferences.GetInt(LevelKey);
        return level == 0 ? 1 : level;
    }

    public static void SaveCurrentLevel(int level) => Preferences.SetInt(LevelKey, level);

    public static bool GetMusic() => Preferences.GetInt(MusicKey) == 1;

    public static void SaveMusic(bool isEnabled) => Preferences.SetInt(MusicKey, isEnabled ? 1 : 0);

    public static bool GetSFX() => Preferences.GetInt(SfxKey) == 1;

    public static void SaveSFX(bool isEnabled) => Preferences.SetInt(SfxKey, isEnabled ? 1 : 0);

    // Haptics are stored inverted so that a fresh installation, where nothing is stored, has them on.
    public static bool GetHaptic() => Preferences.GetInt(HapticKey) == 0;

    public static void SaveHaptic(bool isEnabled) => Preferences.SetInt(HapticKey, isEnabled ? 0 : 1);

    /// <summary>
    /// Less motion for those who need it (no shake, slow motion, camera punches or quick flashes;
    /// shorter hit-stops). Off in a fresh installation and in files from before it existed.
    /// </summary>
    public static bool GetReduceMotion() => Math.Clamp(Preferences.GetInt(ReduceMotionKey), 0, 1) == 1;

    public static void SaveReduceMotion(bool isEnabled) => Preferences.SetInt(ReduceMotionKey, isEnabled ? 1 : 0);

    /// <summary>
    /// Whether a menu has been shown since the installation, with the hint at where to switch the
    /// sound on when it was off: the hint comes once, on the first launch.
    /// </summary>
    public static bool GetSoundHintShown() => Preferences.GetInt(SoundHintKey) == 1;

    public static void SaveSoundHintShown() => Preferences.SetInt(SoundHintKey, 1);

    /// <summary>The volume of the whole mix, 0–100; full in a fresh installation.</summary>
    public static int GetMasterVolume() => Volume.Read(Preferences, MasterVolumeKey);

    public static void SaveMasterVolume(int percent) => Volume.Write(Preferences, MasterVolumeKey, percent);

    /// <summary>The music's volume, 0–100, under the music switch.</summary>
    public static int GetMusicVolume() => Volume.Read(Preferences, MusicVolumeKey);

    public static void SaveMusicVolume(int percent) => Volume.Write(Preferences, MusicVolumeKey, percent);

    /// <summary>The sound effects' volume, 0–100, under the sound switch.</summary>
    public static int GetEffectsVolume() => Volume.Read(Preferences, EffectsVolumeKey);

    public static void SaveEffectsVolume(int percent) => Volume.Write(Preferences, EffectsVolumeKey, percent);

    /// <summary>How far the sword goes for a move of the pointer, 50–200 % of the screen's own factor.</summary>
    public static int GetPointerSensitivity() => PointerSensitivity.Read(Preferences, PointerSensitivityKey);

    public static void SavePointerSensitivity(int percent) => PointerSensitivity.Write(Preferences, PointerSensitivityKey, percent);

    /// <summary>
    /// How often the window draws (one of <see cref="FrameCap.Choices"/>). The window reads this key
    /// as it opens (a value that is none of them reads as the default) and keeps it as it closes.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="cap"/> is not one of the choices.</exception>
    public static void SaveFrameCap(int cap)
    {
        if (!FrameCap.IsChoice(cap)) throw new ArgumentOutOfRangeException(nameof(cap), cap, "A frame cap is 30, 60, 120, 0 (the display's rate) or -1 (vsync).");
        Preferences.SetInt(FrameCapKey, cap);
    }

    /// <summary>Whether the window fills the screen; off in a fresh installation. Read by the window as it opens.</summary>
    public static void SaveFullScreen(bool isEnabled) => Preferences.SetInt(FullScreenKey, isEnabled ? 1 : 0);

    /// <summary>Whether the scene's edges are smoothed; on in a fresh installation. Read by the window as it opens.</summary>
    public static void SaveSmoothEdges(bool isEnabled) => Preferences.SetInt(SmoothEdgesKey, isEnabled ? 1 : 0);

    private static IPreferenceStore Preferences =>
        (Engine.Current ?? throw new InvalidOperationException("Preferences are read through a running engine; none has been made.")).Preferences;
}
