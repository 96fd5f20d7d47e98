using System.Buffers.Binary;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Audio;

/// <summary>
/// Writes the mixed sound of a run to a WAV file (16-bit PCM, mono, at the mixer's rate) as the
/// frames render it. The samples go to a temporary file beside the final name, which takes the
/// final name only when the run is over and the file is whole (<see cref="Finish"/>), so a crash
/// leaves no half file. A file that cannot be written never stops the run: the samples are let go
/// and <see cref="Finish"/> says why.
/// </summary>
public sealed class WavFileOutput : IAudioOutput, IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerSample = 2;
    // A WAV file counts its bytes in 32 bits: the most samples one can hold (about 13.5 hours).
    private const long MaxSamples = (uint.MaxValue - (HeaderBytes - 8)) / BytesPerSample;
    private const int PieceSamples = 1024;

    private readonly string _path;
    private readonly string _temp;
    private readonly byte[] _bytes = new byte[PieceSamples * BytesPerSample];
    private FileStream? _stream;
    private string? _problem;
    private long _samples;
    private bool _cut;
    private bool _finished;

    private WavFileOutput(string path)
    {
        _path = Path.GetFullPath(path);
        _temp = $"{_path}.{Environment.ProcessId}.tmp";
    }

    /// <summary>Samples written so far.</summary>
    public long Samples => _samples;

    /// <summary>
    /// Starts the file at once, so a place that cannot be written is found (and its reason kept)
    /// before the run; the run goes on either way.
    /// </summary>
    public static WavFileOutput Open(string path)
    {
        var output = new WavFileOutput(path);
        try
        {
            // The file is renamed over its name at the end: over a device, a pipe or a folder that
            // would replace something that is not ours (as root, /dev/null itself).
            var facts = InputFile.Inspect(output._path);
            if (facts.Exists && !facts.IsRegular) throw new IOException($"'{output._path}' is {facts.KindText}, not a regular file.");
            string? folder = Path.GetDirectoryName(output._path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            output._stream = new FileStream(output._temp, FileMode.Create, FileAccess.Write, FileShare.None);
            // The header's sizes are filled in at the end; until then it says "no samples".
            output._stream.Write(Header(0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            output.Fail(e.Message);
        }
        return output;
    }

    public void Write(ReadOnlySpan<float> samples)
    {
        if (_stream == null) return;
        long room = MaxSamples - _samples;
        if (samples.Length > room)
        {
            _cut = true;
            samples = samples[..(int)room];
        }
        try
        {
            while (samples.Length > 0)
            {
                int n = Math.Min(samples.Length, PieceSamples);
                for (int i = 0; i < n; i++)
                {
                    float x = Math.Clamp(samples[i], -1f, 1f);
                    BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * BytesPerSample), (short)MathF.Round(x * short.MaxValue));
                }
                _stream.Write(_bytes, 0, n * BytesPerSample);
                _samples += n;
                samples = samples[n..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
    }

    /// <summary>
    /// Completes the file and gives it its name; null when it was written whole, else what went
    /// wrong (the file is then not written, except when only its length was more than a WAV holds).
    /// </summary>
    public string? Finish()
    {
        if (_finished) return _problem;
        _finished = true;
        if (_stream == null) return _problem ?? "the file was not started";
        try
        {
            long bytes = _samples * BytesPerSample;
            _stream.Position = 0;
            _stream.Write(Header(bytes));
            _stream.Flush(flushToDisk: true);
            _stream.Dispose();
            _stream = null;
            File.Move(_temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
            return _problem;
        }
        if (_cut) _problem = $"the run was longer than a WAV file can hold; its first {MaxSamples / AudioSystem.SampleRate / 3600.0:0.0} hours were written";
        return _problem;
    }

    private void Fail(string reason)
    {
        _problem ??= reason;
        Abandon();
    }

    // Lets the temporary file go; the final name is left as it was.
    private void Abandon()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stream that cannot even close has already said why through the write that failed.
        }
        _stream = null;
        try { File.Delete(_temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static byte[] Header(long dataBytes)
    {
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(HeaderBytes - 8 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], AudioSystem.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], AudioSystem.SampleRate * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        return h;
    }

    /// <summary>A run that ended without <see cref="Finish"/> leaves no file behind.</summary>
    public void Dispose()
    {
        if (!_finished) Abandon();
        _finished = true;
    }
}
