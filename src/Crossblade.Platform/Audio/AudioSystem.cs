namespace Crossblade.Platform.Audio;

/// <summary>
/// The mixer of one engine: every voice of every source, the mixer groups, and the device (if any).
/// Voices are pooled; starting a sound allocates nothing once the pool has grown.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioVoice> _voices = new();
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private Engine? _engine;

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>The device sounds are played on; null when the game runs silent.</summary>
    public IAudioOutput? Output { get; set; }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>
    /// While paused no sound moves on and the device plays silence; unpaused, every sound takes up
    /// where it stopped. Sounds may still be started meanwhile: they wait too.
    /// </summary>
    public bool Paused { get; set; }

    public static AudioSystem For(Engine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system == null)
        {
            system = new AudioSystem { _engine = engine };
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>The mixer group of this name, made on first use.</summary>
    public AudioMixerGroup Group(string name)
    {
        if (!_groups.TryGetValue(name, out var group))
        {
            group = new AudioMixerGroup(name);
            _groups[name] = group;
        }
        return group;
    }

    /// <summary>Sounds playing or waiting, over all sources.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Count; i++) if (_voices[i].Active) n++;
            return n;
        }
    }

    internal void Start(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot, float delay)
    {
        AudioVoice? voice = null;
        for (int i = 0; i < _voices.Count; i++)
            if (!_voices[i].Active) { voice = _voices[i]; break; }
        if (voice == null)
        {
            voice = new AudioVoice();
            _voices.Add(voice);
        }
        voice.Source = source;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Loop = loop;
        voice.OneShot = oneShot;
        voice.Position = -delay;
        voice.Active = true;
    }

    internal bool IsPlaying(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Active && _voices[i].Source == source) return true;
        return false;
    }

    internal void StopMain(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Active && v.Source == source && !v.OneShot) v.Active = false;
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = 0; i < _voices.Count; i++)
            if (_voices[i].Source == source) _voices[i].Active = false;
    }

    public void Run(Engine engine)
    {
        if (Output != null) Output.Pump(this);
        else Advance(engine.Clock.UnscaledDeltaTime);
    }

    /// <summary>Moves every sound on by <paramref name="seconds"/> without producing samples (not while <see cref="Paused"/>).</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0) || Paused) return;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active) continue;
            v.Position += seconds;
            Settle(v);
        }
    }

    /// <summary>
    /// Mixes the next <c>buffer.Length</c> mono samples at <paramref name="sampleRate"/> into
    /// <paramref name="buffer"/> (overwritten) and moves every sound on by that much; while
    /// <see cref="Paused"/>, fills it with silence and moves nothing.
    /// </summary>
    public void Render(Span<float> buffer, int sampleRate)
    {
        buffer.Clear();
        if (Paused) return;
        double step = 1.0 / sampleRate;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active || v.Clip == null) continue;
            var clip = v.Clip;
            float gain = v.Volume * MasterVolume * (v.Source?.OutputAudioMixerGroup?.Gain ?? 1f);
            var samples = clip.Samples;
            double pos = v.Position;
            for (int s = 0; s < buffer.Length; s++, pos += step)
            {
                if (pos < 0) continue;
                double clipPos = pos * clip.SampleRate;
                long index = (long)clipPos;
                if (index >= samples.Length)
                {
                    if (!v.Loop || samples.Length == 0) break;
                    pos -= clip.Length;
                    clipPos = pos * clip.SampleRate;
                    index = (long)clipPos;
                }
                buffer[s] += samples[index] * gain;
            }
            v.Position += buffer.Length * step;
            Settle(v);
        }
        for (int s = 0; s < buffer.Length; s++) buffer[s] = Math.Clamp(buffer[s], -1f, 1f);
    }

    private static void Settle(AudioVoice v)
    {
        if (v.Clip == null || v.Source == null || !v.Source.IsAlive) { v.Active = false; return; }
        double length = v.Clip.Length;
        if (v.Position < length) return;
        if (v.Loop && length > 0) v.Position %= length;
        else v.Active = false;
    }

    public void OnSceneUnloaded()
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Active = false;
    }

    internal Engine? Engine => _engine;
}
