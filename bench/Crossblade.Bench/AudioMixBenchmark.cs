using BenchmarkDotNet.Attributes;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Audio;

namespace Crossblade.Bench;

/// <summary>
/// The sound of one frame at 60 a second in a busy fight: the music loop and eight effects
/// playing (at strayed pitches, so read between samples), mixed, limited and handed to an
/// output; and a game sound started through the audio manager. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmark
{
    private const float Frame = 1f / 60f;

    private Engine _engine = null!;
    private AudioSystem _mixer = null!;
    private AudioSource _music = null!;

    private sealed class Discard : IAudioOutput
    {
        public float Last;

        public void Write(ReadOnlySpan<float> samples) => Last = samples[^1];
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Seed = 5 });
        _mixer = AudioSystem.For(_engine);
        _mixer.AddOutput(new Discard());
        AudioManager.instance = null;
        _engine.Scene.CreateNode("AudioManager").AddComponent(new AudioManager { audioSourceCount = 8, sfxAudioMixerGroup = _mixer.Group("SFX") });
        _music = _engine.Scene.CreateNode("Music").AddComponent(new AudioSource { Clip = GameSounds.Music, Loop = true });
        _engine.Step(Frame);
        _music.Play();
        GameSounds.Prepare();
        for (int i = 0; i < 40; i++) AudioManager.PlaySound(GameSounds.Effects[i % 8]);
    }

    /// <summary>The mixer's part of a frame: 735 samples of music and eight effects, every clip kept playing.</summary>
    [Benchmark]
    public void MixFrame()
    {
        _mixer.RenderFrame(Frame);
        if (_mixer.ActiveVoiceCount < 9) Refill();
    }

    /// <summary>A game sound started: a free source found, its pitch and level strayed, a voice taken from the pool.</summary>
    [Benchmark]
    public void PlayGameSound()
    {
        AudioManager.PlaySound(GameSounds.Hit);
        _mixer.OnSceneUnloaded();
        _music.Play();
    }

    private void Refill()
    {
        for (int i = 0; i < 8; i++) AudioManager.PlaySound(GameSounds.Effects[i]);
    }
}
