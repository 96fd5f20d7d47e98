namespace Crossblade.Platform.Audio;

/// <summary>
/// The mixer of one engine: every voice of every source, the mixer groups, and the outputs.
/// </summary>
/// <remarks>
/// <para>Sound runs on real time: each frame the mixer renders exactly the frame's share of samples,
/// worked out from the frame's unscaled time (the fraction of a sample left over is carried to the
/// next frame), at the end of the frame, so a sound started anywhere in a frame starts in that
/// frame's samples. After n frames it has rendered round(Σ frame times × <see cref="SampleRate"/>)
/// samples, whatever the machine and whether or not anything listens: what "is playing" depends on
/// the frames alone, never on a sound device's timing. Every output gets the same samples.</para>
/// <para>Voices are pooled; starting a sound allocates nothing once the pool has grown, and
/// mixing allocates nothing.</para>
/// </remarks>
public sealed class AudioSystem : IFrameSystem
{
    /// <summary>Samples per second of the mix (mono).</summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// The loudest the mix may be: a little under −1 dBFS (0.891 of full scale), so that rounding to
    /// 16 bits keeps under it too. A limiter holds the sum of many sounds down to it.
    /// </summary>
    internal const float Ceiling = 0.88f;

    // A frame is mixed in pieces of this many samples, so a long frame needs no larger buffer.
    private const int ChunkSamples = 1024;
    // After holding a peak down the limiter lets go over about 60 ms (per-sample approach to 1).
    private static readonly float LimiterRelease = 1f - MathF.Exp(-1f / (0.06f * SampleRate));

    private readonly List<AudioVoice> _voices = new();
    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly List<IAudioOutput> _outputs = new();
    private readonly float[] _chunk = new float[ChunkSamples];
    private double _dueSamples;
    private long _renderedSamples;
    private float _limiterGain = 1f;

    public FramePhase Phase => FramePhase.EndOfFrame;

    private float _masterVolume = 1f;

    /// <summary>Linear gain in [0, 1] over the whole mix, before the limiter; a value outside is held to the nearer end.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// While paused the frames render silence (they still count: the mix keeps in step with real
    /// time) and no sound moves on; unpaused, every sound takes up where it stopped. Sounds may
    /// still be started meanwhile: they wait too.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Samples rendered by the frames so far.</summary>
    public long RenderedSamples => _renderedSamples;

    public static AudioSystem For(Engine engine)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system == null)
        {
            system = new AudioSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>Sends every sample rendered from now on to <paramref name="output"/> as well.</summary>
    public void AddOutput(IAudioOutput output)
    {
        if (!_outputs.Contains(output)) _outputs.Add(output);
    }

    public void RemoveOutput(IAudioOutput output) => _outputs.Remove(output);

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

    internal void Start(AudioSource source, AudioClip clip, float volume, float pitch, bool loop, bool oneShot, double delaySeconds)
    {
        AudioVoice? voice = null;
        for (int i = 0; i < _voices.Count; i++)
            if (!_voices[i].Active) { voice = _voices[i]; break; }
        if (voice == null)
        {
            voice = new AudioVoice();
            _voices.Add(voice);
        }
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        voice.Source = source;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Rate = pitch * (double)clip.SampleRate / SampleRate;
        voice.Loop = loop;
        voice.OneShot = oneShot;
        voice.Position = 0;
        voice.Delay = double.IsFinite(delaySeconds) && delaySeconds > 0 ? (long)Math.Round(delaySeconds * SampleRate) : 0;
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

    public void Run(Engine engine) => RenderFrame(engine.Clock.UnscaledDeltaTime);

    /// <summary>
    /// Renders the share of samples that falls in a frame of <paramref name="seconds"/> of real
    /// time and hands them to every output. A time that is not a positive number renders nothing.
    /// </summary>
    public void RenderFrame(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0) _dueSamples += seconds * SampleRate;
        long count = (long)Math.Round(_dueSamples) - _renderedSamples;
        while (count > 0)
        {
            int n = (int)Math.Min(count, ChunkSamples);
            var chunk = _chunk.AsSpan(0, n);
            Render(chunk);
            for (int i = 0; i < _outputs.Count; i++) _outputs[i].Write(chunk);
            _renderedSamples += n;
            count -= n;
        }
    }

    /// <summary>
    /// Mixes the next <c>buffer.Length</c> samples into <paramref name="buffer"/> (overwritten) and
    /// moves every sound on by that much; while <see cref="Paused"/>, fills it with silence and
    /// moves nothing. The frames call it themselves; a caller of its own takes those samples
    /// out of the frames' sound.
    /// </summary>
    public void Render(Span<float> buffer)
    {
        buffer.Clear();
        if (Paused) return;
        int n = buffer.Length;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Active) continue;
            var clip = v.Clip;
            if (clip == null || v.Source == null || !v.Source.IsAlive)
            {
                v.Active = false;
                continue;
            }
            float gain = v.Volume * MasterVolume * (v.Source.OutputAudioMixerGroup?.Gain ?? 1f);
            if (gain != 0f) Mix(v, clip.Samples, buffer, gain);
            Move(v, n);
        }
        Limit(buffer);
    }

    // Adds one voice to the buffer, reading its clip at its rate with linear interpolation.
    private static void Mix(AudioVoice v, float[] samples, Span<float> buffer, float gain)
    {
        int length = samples.Length;
        if (length == 0) return;
        int first = (int)Math.Min(v.Delay, buffer.Length);
        for (int s = first; s < buffer.Length; s++)
        {
            // Counted from the voice's position, not added up sample by sample, so that the mix and
            // the move after it agree exactly.
            double p = v.Position + (s - first) * v.Rate;
            if (p >= length)
            {
                if (!v.Loop) break;
                p %= length;
            }
            int index = (int)p;
            float a = samples[index];
            float b = index + 1 < length ? samples[index + 1] : v.Loop ? samples[0] : 0f;
            buffer[s] += (a + (b - a) * (float)(p - index)) * gain;
        }
    }

    // Moves a voice on by n output samples: its start delay first, then its clip.
    private static void Move(AudioVoice v, int n)
    {
        if (v.Delay >= n)
        {
            v.Delay -= n;
            return;
        }
        long played = n - v.Delay;
        v.Delay = 0;
        v.Position += played * v.Rate;
        int length = v.Clip!.Samples.Length;
        if (v.Position < length) return;
        if (v.Loop && length > 0) v.Position %= length;
        else v.Active = false;
    }

    // Holds the mix under the ceiling: the gain drops at once to keep a peak under it, then
    // recovers smoothly, so many sounds at once are heard together instead of clipping.
    private void Limit(Span<float> buffer)
    {
        float g = _limiterGain;
        for (int s = 0; s < buffer.Length; s++)
        {
            float x = buffer[s];
            float a = MathF.Abs(x);
            if (a * g > Ceiling) g = Ceiling / a;
            buffer[s] = x * g;
            g += (1f - g) * LimiterRelease;
        }
        _limiterGain = g;
    }

    public void OnSceneUnloaded()
    {
        for (int i = 0; i < _voices.Count; i++) _voices[i].Active = false;
    }
}
