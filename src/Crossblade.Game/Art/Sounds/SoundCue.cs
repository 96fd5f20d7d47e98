using Crossblade.Platform.Audio;

namespace Crossblade.Game.Art.Sounds;

/// <summary>
/// A sound of the game as it is played: its clip, the level it plays at, and how far each play
/// may stray from that in pitch and in level, so that a sound heard twenty times in a fight never
/// sounds the same twice.
/// </summary>
/// <param name="Clip">The synthesised sound.</param>
/// <param name="Volume">Its level in the mix, 1 as made.</param>
/// <param name="PitchSpread">The largest change of speed either way, as a fraction (0.05 is about a semitone's worth).</param>
/// <param name="LevelSpreadDecibels">The largest change of level either way, in decibels.</param>
public sealed record SoundCue(AudioClip Clip, float Volume, float PitchSpread, float LevelSpreadDecibels);
