using Crossblade.Platform;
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
    public static bool GetReduceMotion() => Preferences.GetInt(ReduceMotionKey) == 1;

    public static void SaveReduceMotion(bool isEnabled) => Preferences.SetInt(ReduceMotionKey, isEnabled ? 1 : 0);

    /// <summary>
    /// Whether a menu has been shown since the installation, with the hint at where to switch the
    /// sound on when it was off: the hint comes once, on the first launch.
    /// </summary>
    public static bool GetSoundHintShown() => Preferences.GetInt(SoundHintKey) == 1;

    public static void SaveSoundHintShown() => Preferences.SetInt(SoundHintKey, 1);

    private static IPreferenceStore Preferences =>
        (Engine.Current ?? throw new InvalidOperationException("Preferences are read through a running engine; none has been made.")).Preferences;
}
