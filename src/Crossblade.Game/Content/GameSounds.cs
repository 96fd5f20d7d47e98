using Crossblade.Platform.Audio;

namespace Crossblade.Game.Content;

/// <summary>The game's sounds, synthesised once for the life of the process.</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> s_death = new(SoundSynth.DeathSound);

    public static AudioClip Death => s_death.Value;
}
