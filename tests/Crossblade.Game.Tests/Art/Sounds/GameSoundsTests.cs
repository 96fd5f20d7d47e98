using Crossblade.Game.Art.Sounds;
using Crossblade.Platform.Audio;

namespace Crossblade.Game.Tests.Art.Sounds;

/// <summary>The game's synthesised sounds: each one heard, none clipping, the music seamless.</summary>
public class GameSoundsTests
{
    private const int Rate = AudioSystem.SampleRate;
    private static readonly float MinusOneDecibel = MathF.Pow(10f, -1f / 20f);

    public static TheoryData<string> Effects => new() { "clang", "hit", "slice", "death", "whoosh", "press", "win", "fail" };

    private static SoundCue Effect(string name) => GameSounds.Effects.Single(c => c.Clip.Name == name);

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_is_heard_under_minus_one_dBFS_and_starts_and_ends_without_a_click(string name)
    {
        var cue = Effect(name);
        var s = cue.Clip.Samples;
        Assert.Equal(Rate, cue.Clip.SampleRate);
        Assert.InRange(cue.Clip.Length, 0.05f, 2f);
        float peak = s.Max(MathF.Abs);
        // Played at its loudest (full volume, the top of its level spread) it still stays under −1 dBFS.
        float loudest = peak * cue.Volume * MathF.Pow(10f, cue.LevelSpreadDecibels / 20f);
        Assert.True(loudest < MinusOneDecibel, $"{name} reaches {20 * Math.Log10(loudest):0.0} dBFS");
        Assert.True(peak > 0.1f, $"{name} peaks at only {peak:0.00}");
        // Heard over the music: its loudest twentieth of a second is above the music's own level.
        double loudestRms = Enumerable.Range(0, Math.Max(1, s.Length - Rate / 20)).Where(i => i % 100 == 0).Max(i => Rms(s, i, Math.Min(Rate / 20, s.Length - i)));
        Assert.True(loudestRms > 0.03, $"{name} is too quiet to hear ({20 * Math.Log10(loudestRms):0} dBFS at its loudest)");
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.05f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.001f);
        Assert.InRange(cue.PitchSpread, 0.005f, 0.1f);
        Assert.InRange(cue.LevelSpreadDecibels, 0.3f, 3f);
    }

    [Fact]
    public void Each_sound_is_made_once_and_the_parry_rings_bright_and_dies_fast()
    {
        Assert.Same(GameSounds.Parry, GameSounds.Parry);
        Assert.Same(GameSounds.Music, GameSounds.Music);
        Assert.Equal(8, GameSounds.Effects.Select(c => c.Clip).Distinct().Count());
        var clang = GameSounds.Parry.Clip.Samples;
        // Bright: it crosses zero more than two thousand times a second in its first tenth of a second.
        int crossings = 0;
        for (int i = 1; i < Rate / 10; i++) if (Math.Sign(clang[i - 1]) != Math.Sign(clang[i])) crossings++;
        Assert.True(crossings > 2 * 2000 / 10, $"{crossings} zero crossings in 0.1 s");
        // Fast: a quarter of a second on, it is 30 dB down.
        double head = Rms(clang, 0, Rate / 50), tail = Rms(clang, Rate / 4, Rate / 50);
        Assert.True(20 * Math.Log10(tail / head) < -30, $"only {20 * Math.Log10(tail / head):0} dB down after 0.25 s");
    }

    [Fact]
    public void The_music_loop_is_quiet_but_audible_and_a_few_seconds_long()
    {
        var music = GameSounds.Music;
        var s = music.Samples;
        Assert.Equal(Rate, music.SampleRate);
        Assert.InRange(music.Length, 8f, 16f);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.25f);
        Assert.True(Rms(s, 0, s.Length) > 0.02, "the music is too faint to hear");
        // Never silent for long: every quarter second has sound in it.
        int window = Rate / 4;
        for (int start = 0; start + window <= s.Length; start += window)
            Assert.True(Rms(s, start, window) > 0.01, $"near silence at {start / (float)Rate:0.00} s");
    }

    [Fact]
    public void Repeating_the_music_loop_does_not_click()
    {
        var s = GameSounds.Music.Samples;
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.002f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.02f);
        // Across the loop point the wave moves no further than it does between the samples either side.
        float seam = MathF.Abs(s[0] - s[^1]);
        float beside = MathF.Max(MathF.Abs(s[1] - s[0]), MathF.Abs(s[^1] - s[^2]));
        Assert.True(seam <= 2f * beside + 1e-4f, $"jump {seam:0.0000} at the loop point against {beside:0.0000} beside it");
        // And it bends no more sharply there than anywhere inside: a note cut off at the end instead
        // of ringing on into the start would break the wave's slope.
        float bend = MathF.Abs(s[1] - 2f * s[0] + s[^1]);
        float sharpest = 0f;
        for (int i = 1; i < s.Length - 1; i++) sharpest = MathF.Max(sharpest, MathF.Abs(s[i + 1] - 2f * s[i] + s[i - 1]));
        Assert.True(bend <= sharpest, $"the wave bends by {bend:0.00000} at the loop point, at most {sharpest:0.00000} inside");
        // Nor does it fade out and back in: the end is as loud as the start.
        int window = Rate / 20;
        double head = Rms(s, 0, window), tail = Rms(s, s.Length - window, window);
        Assert.InRange(tail / head, 0.67, 1.5);
    }

    private static double Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }
}
