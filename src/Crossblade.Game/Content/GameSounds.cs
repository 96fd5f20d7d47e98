using Crossblade.Platform.Audio;

namespace Crossblade.Game.Content;

/// <summary>The game's sounds, synthesised once for the life of the process.</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> s_death = new(SoundSynth.DeathSound);

    private static readonly Lazy<AudioClip> s_music = new(SoundSynth.MusicLoop);

    public static AudioClip Death => s_death.Value;

    public static AudioClip Music => s_music.Value;
}
