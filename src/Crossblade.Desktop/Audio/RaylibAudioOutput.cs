using Crossblade.Platform.Audio;
using Crossblade.Platform.Diagnostics;
using Raylib_cs;

namespace Crossblade.Desktop.Audio;

/// <summary>
/// The desktop's sound device: raylib's audio device with one mono float stream that the game's
/// mixer fills whenever raylib has played a buffer. With no device the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int Rate = 44100;
    private const int BufferFrames = 1024;
    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput()
    {
    }

    public int SampleRate => Rate;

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
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var output = new RaylibAudioOutput { _stream = Raylib.LoadAudioStream(Rate, 32, 1), _open = true };
        Raylib.PlayAudioStream(output._stream);
        return output;
    }

    public void Pump(AudioSystem render)
    {
        if (!_open) return;
        // raylib double-buffers the stream: refill each buffer it has finished with.
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            render.Render(_buffer, Rate);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
