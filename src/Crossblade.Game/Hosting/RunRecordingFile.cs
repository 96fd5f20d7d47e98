using System.Text;
using System.Text.Json;
using Crossblade.Platform.Storage;

namespace Crossblade.Game.Hosting;

/// <summary>
/// Reads and writes recordings as compact JSON:
/// <code>
/// {"format":"crossblade-replay","version":3,"seed":1,"preferences":{"Level":2,"Money":40},
///  "screen":[576,1024,96],"outsideHolds":[[240,["window-unfocused"]],[300,[]]],
///  "frames":[0.016666668,[0.016666668,[["d",288,358]]],...]}
/// </code>
/// A frame without pointer events is its time step alone; one with events is
/// <c>[timeStep, events]</c>, and <c>[timeStep, events, screen]</c> when the screen changed before
/// it. An event is <c>[kind, x, y]</c> or <c>[kind, x, y, pointerId]</c> with kind "d" (press),
/// "m" (move) or "u" (release); a screen is <c>[width, height, dpi]</c> or
/// <c>[width, height, dpi, diagonalInches]</c>. <c>outsideHolds</c> (left out when there are none)
/// lists where the holds on the game's time that came from outside it changed: <c>[frame, names]</c>
/// gives the holds that stand from that frame on, in frame order. <c>backPresses</c> (left out when
/// there are none; version 5 on) lists the frames at whose start the back key was pressed, in
/// order. Version 2 to 4 files, which may lack these lists, are read as well. Numbers are written in their shortest form that
/// reads back as the same float, so a replay steps with exactly the recorded times and points.
/// A recording is outside input: reading checks its size, its shape and every value, and takes
/// nothing from it but numbers.
/// </summary>
public static partial class RunRecordingFile
{
    /// <summary>The largest file read: an hour of play at 60 frames a second is a few megabytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Reads a recording from a file.</summary>
    /// <exception cref="ReplayFormatException">The file is not a usable recording.</exception>
    /// <exception cref="NotARegularFileException">The path is a directory, a pipe, a device or the like.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static RunRecording Load(string path, long maxBytes = MaxFileBytes)
    {
        byte[] bytes;
        try
        {
            bytes = InputFile.ReadAllBytes(path, maxBytes);
        }
        catch (FileTooLargeException e)
        {
            throw TooLarge(e.Length, maxBytes, e.LengthIsLowerBound);
        }
        return Parse(bytes);
    }

    /// <summary>Reads a recording from a stream, refusing to read more than <paramref name="maxBytes"/>.</summary>
    /// <exception cref="ReplayFormatException">The data is not a usable recording.</exception>
    public static RunRecording Read(Stream stream, long maxBytes = MaxFileBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(buffer.Length + read, maxBytes, atLeast: true);
            buffer.Write(chunk, 0, read);
        }
        return Parse(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    }

    /// <summary>Reads a recording from its UTF-8 JSON text.</summary>
    /// <exception cref="ReplayFormatException">The text is not a usable recording.</exception>
    public static RunRecording Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith(Encoding.UTF8.Preamble)) utf8 = utf8[Encoding.UTF8.Preamble.Length..];
        if (IsBlank(utf8)) throw new ReplayFormatException("The file is empty, so it is not a recording.");
        var header = ReadHeader(utf8);
        var recording = new RunRecording(header.Seed, header.Preferences, header.Screen);
        ReadFrames(utf8, header.FramesOffset, recording, header.HoldChanges, header.BackPresses);
        if (header.HoldChanges.Count > 0 && header.HoldChanges[^1].Frame >= recording.FrameCount)
            throw new ReplayFormatException($"\"outsideHolds\" changes at frame {header.HoldChanges[^1].Frame}, but the recording has {recording.FrameCount} frames.");
        if (header.BackPresses.Count > 0 && header.BackPresses[^1] >= recording.FrameCount)
            throw new ReplayFormatException($"\"backPresses\" names frame {header.BackPresses[^1]}, but the recording has {recording.FrameCount} frames.");
        return recording;
    }

    /// <summary>Writes a recording to a stream as compact JSON.</summary>
    public static void Write(RunRecording recording, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream);
        w.WriteStartObject();
        w.WriteString("format", RunRecording.FormatTag);
        w.WriteNumber("version", RunRecording.FormatVersion);
        w.WriteNumber("seed", recording.Seed);
        w.WriteStartObject("preferences");
        foreach (var key in RunRecording.PreferenceKeys)
            if (recording.StartPreferences.TryGetValue(key, out var value)) w.WriteNumber(key, value);
        w.WriteEndObject();
        w.WritePropertyName("screen");
        WriteScreen(w, recording.StartScreen);
        WriteOutsideHolds(w, recording);
        WriteBackPresses(w, recording);
        w.WriteStartArray("frames");
        int screenIndex = 0;
        for (int i = 0; i < recording.FrameCount; i++)
        {
            var frame = recording.Frames[i];
            bool screenChanged = frame.ScreenIndex != screenIndex;
            screenIndex = frame.ScreenIndex;
            if (frame.EventCount == 0 && !screenChanged)
            {
                w.WriteNumberValue(frame.TimeStep);
                continue;
            }
            w.WriteStartArray();
            w.WriteNumberValue(frame.TimeStep);
            w.WriteStartArray();
            foreach (var e in recording.EventsOf(i)) WriteEvent(w, e);
            w.WriteEndArray();
            if (screenChanged) WriteScreen(w, recording.Screens[screenIndex]);
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>
    /// Writes a recording to a file, creating its folder when needed. The file is written beside its
    /// final name and then renamed over it, so a crash leaves the old file or the new one, never half.
    /// </summary>
    /// <exception cref="IOException">The file or its folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public static void Save(RunRecording recording, string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        if (Directory.Exists(full)) throw new IOException($"'{full}' is a folder.");
        string temp = $"{full}.{Environment.ProcessId}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Write(recording, stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
