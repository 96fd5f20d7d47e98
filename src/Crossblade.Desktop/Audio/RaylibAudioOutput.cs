using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Diagnostics;
using Raylib_cs;

namespace Crossblade.Desktop.Audio;

/// <summary>
/// The desktop's sound device: raylib's audio device playing one mono float stream. The game's
/// mixer renders each frame's samples and writes them here, into a short queue; raylib's audio
/// thread takes them from the queue as the device plays. The device only plays what the frames
/// made: its timing never moves the game's sound on. With no device the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // About three frames at 60 frames a second: the most the device may lag behind the game.
    private const int QueueSamples = AudioSystem.SampleRate / 20;
    // A frame and a half: what gathers before the device plays on after the queue ran dry.
    private const int PrimeSamples = AudioSystem.SampleRate / 40;

    // The queue of the open device, for raylib's audio thread (raylib allows one device a process).
    private static SampleQueue? s_queue;

    private readonly SampleQueue _queue;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(SampleQueue queue)
    {
        _queue = queue;
    }

    /// <summary>Opens the device; null (and one log line) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(DebugLog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.WriteOnce("no-audio", "No audio device is available: the game runs silent.");
            return null;
        }
        var output = new RaylibAudioOutput(new SampleQueue(QueueSamples, PrimeSamples));
        Volatile.Write(ref s_queue, output._queue);
        output._stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 1);
        Raylib.SetAudioStreamCallback(output._stream, &Fill);
        Raylib.PlayAudioStream(output._stream);
        output._open = true;
        return output;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_open) _queue.Put(samples);
    }

    // Called by raylib on its audio thread whenever the stream needs samples.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames);
        var queue = Volatile.Read(ref s_queue);
        if (queue == null) span.Clear();
        else queue.Take(span);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        Volatile.Write(ref s_queue, null);
    }
}
