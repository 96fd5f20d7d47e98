using Crossblade.Platform.Audio;

namespace Crossblade.Game.Art.Sounds;

/// <summary>
/// The game's sounds as they are played, each made once for the life of the process. The effects
/// are made together when the game scene is first built (<see cref="Prepare"/>), so none is made
/// in the middle of a fight; the music when it is first switched on.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<SoundCue> s_parry = new(() => new SoundCue(ParryClang.Make(), 1f, 0.06f, 1.5f));
    private static readonly Lazy<SoundCue> s_hit = new(() => new SoundCue(HitThud.Make(), 1f, 0.07f, 1.5f));
    private static readonly Lazy<SoundCue> s_slice = new(() => new SoundCue(CutSlice.Make(), 1f, 0.05f, 1.5f));
    private static readonly Lazy<SoundCue> s_death = new(() => new SoundCue(DeathGroan.Make(), 0.18f, 0.06f, 1f));
    private static readonly Lazy<SoundCue> s_whoosh = new(() => new SoundCue(SwingWhoosh.Make(), 1f, 0.04f, 1f));
    private static readonly Lazy<SoundCue> s_press = new(() => new SoundCue(InterfacePress.Make(), 1f, 0.03f, 1f));
    private static readonly Lazy<SoundCue> s_win = new(() => new SoundCue(WinJingle.Make(), 1f, 0.01f, 0.5f));
    private static readonly Lazy<SoundCue> s_fail = new(() => new SoundCue(FailSting.Make(), 1f, 0.01f, 0.5f));
    private static readonly Lazy<AudioClip> s_music = new(MusicLoop.Make);
    private static readonly Lazy<SoundCue[]> s_effects = new(() => new[] { Parry, Hit, Slice, Death, Whoosh, Press, Win, Fail });

    /// <summary>Two blades meet.</summary>
    public static SoundCue Parry => s_parry.Value;

    /// <summary>A sword takes a heart.</summary>
    public static SoundCue Hit => s_hit.Value;

    /// <summary>The killing cut goes through the body.</summary>
    public static SoundCue Slice => s_slice.Value;

    /// <summary>An enemy falls.</summary>
    public static SoundCue Death => s_death.Value;

    /// <summary>A fast swing through the air.</summary>
    public static SoundCue Whoosh => s_whoosh.Value;

    /// <summary>A button of the interface pressed.</summary>
    public static SoundCue Press => s_press.Value;

    /// <summary>The level is won.</summary>
    public static SoundCue Win => s_win.Value;

    /// <summary>The player has fallen.</summary>
    public static SoundCue Fail => s_fail.Value;

    /// <summary>The background music, a seamless loop.</summary>
    public static AudioClip Music => s_music.Value;

    /// <summary>Every sound effect, in a fixed order.</summary>
    public static IReadOnlyList<SoundCue> Effects => s_effects.Value;

    /// <summary>Makes every effect now (once per process), so that playing one never has to.</summary>
    public static void Prepare() => _ = s_effects.Value;
}
