using System.Numerics;
using System.Text;
using System.Text.Json;
using Crossblade.Platform.Input;
using Crossblade.Platform.Rendering;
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
/// gives the holds that stand from that frame on, in frame order. Version 2 files, which have no
/// such list, are read as well. Numbers are written in their shortest form that
/// reads back as the same float, so a replay steps with exactly the recorded times and points.
/// A recording is outside input: reading checks its size, its shape and every value, and takes
/// nothing from it but numbers.
/// </summary>
public static class RunRecordingFile
{
    /// <summary>The largest file read: an hour of play at 60 frames a second is a few megabytes.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    // A screen is a real display: a size of one to this many pixels a side, a density below this.
    private const int MaxScreenPixels = 1 << 16;
    private const float MaxDpi = 10_000f;

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 8 };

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
        ReadFrames(utf8, header.FramesOffset, recording, header.HoldChanges);
        if (header.HoldChanges.Count > 0 && header.HoldChanges[^1].Frame >= recording.FrameCount)
            throw new ReplayFormatException($"\"outsideHolds\" changes at frame {header.HoldChanges[^1].Frame}, but the recording has {recording.FrameCount} frames.");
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

    private static void WriteOutsideHolds(Utf8JsonWriter w, RunRecording recording)
    {
        int held = 0;
        bool any = false;
        for (int i = 0; i < recording.FrameCount; i++)
        {
            int bits = recording.Frames[i].OutsideHolds;
            if (bits == held) continue;
            if (!any) w.WriteStartArray("outsideHolds");
            any = true;
            held = bits;
            w.WriteStartArray();
            w.WriteNumberValue(i);
            w.WriteStartArray();
            for (int k = 0; k < RunRecording.OutsideHoldNames.Count; k++)
                if ((bits & (1 << k)) != 0) w.WriteStringValue(RunRecording.OutsideHoldNames[k]);
            w.WriteEndArray();
            w.WriteEndArray();
        }
        if (any) w.WriteEndArray();
    }

    private static void WriteScreen(Utf8JsonWriter w, RecordedScreen screen)
    {
        w.WriteStartArray();
        w.WriteNumberValue(screen.Width);
        w.WriteNumberValue(screen.Height);
        w.WriteNumberValue(screen.Dpi);
        if (screen.PhysicalDiagonalInches is float diagonal) w.WriteNumberValue(diagonal);
        w.WriteEndArray();
    }

    private static void WriteEvent(Utf8JsonWriter w, PointerEvent e)
    {
        w.WriteStartArray();
        w.WriteStringValue(KindCode(e.Kind));
        w.WriteNumberValue(e.Position.X);
        w.WriteNumberValue(e.Position.Y);
        if (e.PointerId != 0) w.WriteNumberValue(e.PointerId);
        w.WriteEndArray();
    }

    private static string KindCode(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => "d",
        PointerEventKind.Move => "m",
        PointerEventKind.Up => "u",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown pointer event kind."),
    };

    // ---- reading

    private readonly record struct Header(int Seed, Dictionary<string, int> Preferences, RecordedScreen Screen, int FramesOffset, List<HoldChange> HoldChanges);

    // From this frame on, these holds (bits of the kept names) stand.
    private readonly record struct HoldChange(int Frame, int Holds);

    // The format tag and the version are looked for first, wherever they sit in the object, so that
    // a file of another kind is named as such rather than reported for the first field that does not fit.
    private static Header ReadHeader(ReadOnlySpan<byte> utf8)
    {
        int version = CheckTag(utf8);
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        int? seed = null;
        var holdChanges = new List<HoldChange>();
        Dictionary<string, int>? preferences = null;
        RecordedScreen? screen = null;
        int framesOffset = -1;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            reader.Read();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                if (!seen.Add(name)) throw new ReplayFormatException($"The recording has \"{Shorten(name)}\" twice.");
                reader.Read();
                switch (name)
                {
                    case "format":
                    case "version":
                        reader.Skip(); // checked before
                        break;
                    case "seed":
                        seed = WholeNumber(ref reader, "\"seed\"");
                        break;
                    case "preferences":
                        preferences = ReadPreferences(ref reader);
                        break;
                    case "screen":
                        screen = ReadScreen(ref reader, null);
                        break;
                    case "outsideHolds" when version >= 3:
                        ReadHoldChanges(ref reader, holdChanges);
                        break;
                    case "frames":
                        if (reader.TokenType != JsonTokenType.StartArray)
                            throw new ReplayFormatException("\"frames\" must be a list of frames.");
                        framesOffset = (int)reader.TokenStartIndex;
                        reader.Skip();
                        break;
                    default:
                        throw new ReplayFormatException($"The recording has an unknown field \"{Shorten(name)}\".");
                }
            }
            reader.Read(); // nothing may follow the object
        }
        catch (JsonException e)
        {
            // A file cut off inside its frames is reported by the frame where it stops.
            if (framesOffset >= 0) ReadFrames(utf8, framesOffset, null, holdChanges);
            throw NotJson(e, utf8);
        }
        if (framesOffset < 0) throw new ReplayFormatException("The recording has no \"frames\".");
        if (seed == null) throw new ReplayFormatException("The recording does not say its \"seed\".");
        return new Header(seed.Value, preferences ?? new(StringComparer.Ordinal), screen ?? RecordedScreen.From(new ScreenInfo()), framesOffset, holdChanges);
    }

    // Returns the version, one this game reads.
    private static int CheckTag(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        string? format = null;
        int? version = null;
        bool versionIsNumber = true;
        JsonException? syntax = null;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new ReplayFormatException("The file is not a recording: it does not hold a JSON object.");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isFormat = reader.ValueTextEquals("format"u8);
                bool isVersion = reader.ValueTextEquals("version"u8);
                reader.Read();
                if (isFormat && format == null) format = reader.TokenType == JsonTokenType.String ? reader.GetString()! : "";
                else if (isVersion && version == null && versionIsNumber)
                {
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)) version = v;
                    else versionIsNumber = false;
                }
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new ReplayFormatException("The recording's object is not closed.");
            if (reader.Read()) throw new ReplayFormatException("There is more in the file after the end of the recording.");
        }
        catch (JsonException e)
        {
            syntax = e;
        }
        if (format == null) throw syntax != null ? NotJson(syntax, utf8) : NotARecording(null);
        if (format != RunRecording.FormatTag) throw NotARecording(format);
        if (!versionIsNumber) throw new ReplayFormatException("The recording's \"version\" must be a whole number.");
        if (version == null)
        {
            if (syntax != null) throw NotJson(syntax, utf8);
            throw new ReplayFormatException("The recording does not say its \"version\".");
        }
        string readable = $"versions {RunRecording.OldestReadableVersion} to {RunRecording.FormatVersion}";
        if (version > RunRecording.FormatVersion)
            throw new ReplayFormatException($"The recording is version {version}, newer than this game reads ({readable}); a newer game made it.");
        if (version < RunRecording.OldestReadableVersion)
            throw new ReplayFormatException(version >= 1
                ? $"The recording is version {version}, made by an earlier game whose physics did not play out the same in every run, so it would not replay to its own end; this game reads {readable}."
                : $"The recording has an unknown version {version}; this game reads {readable}.");
        // Syntax errors after a good tag and version are reported where they are, by the full read.
        return version.Value;
    }

    private static void ReadHoldChanges(ref Utf8JsonReader reader, List<HoldChange> changes)
    {
        const string Shape = "\"outsideHolds\" must be a list of [frame, [names]] in frame order";
        if (reader.TokenType != JsonTokenType.StartArray) throw new ReplayFormatException(Shape + ".");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int n = changes.Count;
            if (reader.TokenType != JsonTokenType.StartArray) throw new ReplayFormatException($"{Shape}; entry {n} is not such a list.");
            reader.Read();
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int frame) || frame < 0)
                throw new ReplayFormatException($"{Shape}; entry {n} does not start with a frame number, 0 or more.");
            if (n > 0 && frame <= changes[n - 1].Frame)
                throw new ReplayFormatException($"{Shape}; entry {n} (frame {frame}) does not come after frame {changes[n - 1].Frame}.");
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray) throw new ReplayFormatException($"{Shape}; entry {n} has no list of names after its frame.");
            int holds = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                int bit = reader.TokenType == JsonTokenType.String ? OutsideHoldBit(ref reader) : -1;
                if (bit < 0)
                    throw new ReplayFormatException($"\"outsideHolds\" entry {n} names a hold that is not one of {string.Join(", ", RunRecording.OutsideHoldNames)}.");
                if ((holds & bit) != 0)
                    throw new ReplayFormatException($"\"outsideHolds\" entry {n} names \"{Shorten(reader.GetString()!)}\" twice.");
                holds |= bit;
            }
            reader.Read();
            if (reader.TokenType != JsonTokenType.EndArray) throw new ReplayFormatException($"{Shape}; entry {n} has more than a frame and its names.");
            changes.Add(new HoldChange(frame, holds));
        }
    }

    private static int OutsideHoldBit(ref Utf8JsonReader reader)
    {
        for (int i = 0; i < RunRecording.OutsideHoldNames.Count; i++)
            if (reader.ValueTextEquals(RunRecording.OutsideHoldNames[i])) return 1 << i;
        return -1;
    }

    private static Dictionary<string, int> ReadPreferences(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new ReplayFormatException("\"preferences\" must be an object of whole numbers.");
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            if (!RunRecording.IsPreferenceKey(key))
                throw new ReplayFormatException($"\"preferences\" has \"{Shorten(key)}\", which is not one of {string.Join(", ", RunRecording.PreferenceKeys)}.");
            if (values.ContainsKey(key)) throw new ReplayFormatException($"\"preferences\" has \"{key}\" twice.");
            reader.Read();
            values[key] = WholeNumber(ref reader, $"the preference \"{key}\"");
        }
        return values;
    }

    private static void ReadFrames(ReadOnlySpan<byte> utf8, int offset, RunRecording? recording, List<HoldChange> holdChanges)
    {
        var reader = new Utf8JsonReader(utf8[offset..], ReaderOptions);
        var events = new List<PointerEvent>();
        var screen = recording?.StartScreen ?? default;
        int index = 0;
        int holds = 0, nextChange = 0;
        try
        {
            reader.Read(); // the opening bracket, found by the header
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                events.Clear();
                float timeStep;
                if (reader.TokenType == JsonTokenType.Number)
                {
                    timeStep = TimeStep(ref reader, index);
                }
                else if (reader.TokenType == JsonTokenType.StartArray)
                {
                    if (!reader.Read() || reader.TokenType == JsonTokenType.EndArray)
                        throw InFrame(index, "is an empty list; a frame is [timeStep, events].");
                    timeStep = TimeStep(ref reader, index);
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartArray)
                        throw InFrame(index, "has no list of pointer events after its time step; a frame is [timeStep, events].");
                    ReadEvents(ref reader, index, events);
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.StartArray)
                    {
                        screen = ReadScreen(ref reader, index);
                        reader.Read();
                    }
                    if (reader.TokenType != JsonTokenType.EndArray)
                        throw InFrame(index, "has more than a time step, its events and a screen.");
                }
                else
                {
                    throw InFrame(index, "is neither a time step nor a list [timeStep, events].");
                }
                if (nextChange < holdChanges.Count && holdChanges[nextChange].Frame == index) holds = holdChanges[nextChange++].Holds;
                recording?.AddFrame(timeStep, events, screen, holds);
                index++;
            }
            if (reader.TokenType != JsonTokenType.EndArray) throw Truncated(index);
        }
        catch (JsonException e)
        {
            throw IsAtEnd(e, utf8[offset..]) ? Truncated(index) : new ReplayFormatException($"Frame {index}: the file is not valid JSON here ({FirstSentence(e.Message)}).", index, e);
        }
    }

    private static void ReadEvents(ref Utf8JsonReader reader, int frame, List<PointerEvent> events)
    {
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int n = events.Count;
            if (reader.TokenType != JsonTokenType.StartArray)
                throw InFrame(frame, $"event {n} is not a list [kind, x, y] or [kind, x, y, pointerId].");
            reader.Read();
            if (reader.TokenType != JsonTokenType.String)
                throw InFrame(frame, $"event {n} does not start with its kind (\"d\", \"m\" or \"u\").");
            PointerEventKind kind;
            if (reader.ValueTextEquals("d"u8)) kind = PointerEventKind.Down;
            else if (reader.ValueTextEquals("m"u8)) kind = PointerEventKind.Move;
            else if (reader.ValueTextEquals("u"u8)) kind = PointerEventKind.Up;
            else throw InFrame(frame, $"event {n} has an unknown kind \"{Shorten(reader.GetString()!)}\"; the kinds are \"d\" (press), \"m\" (move) and \"u\" (release).");
            reader.Read();
            float x = Coordinate(ref reader, frame, n, "x");
            reader.Read();
            float y = Coordinate(ref reader, frame, n, "y");
            reader.Read();
            int id = 0;
            if (reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out id))
                    throw InFrame(frame, $"event {n} has a pointer id that is not a whole number.");
                reader.Read();
            }
            if (reader.TokenType != JsonTokenType.EndArray)
                throw InFrame(frame, $"event {n} has more than a kind, x, y and a pointer id.");
            events.Add(new PointerEvent(kind, new Vector2(x, y), id));
        }
    }

    private static RecordedScreen ReadScreen(ref Utf8JsonReader reader, int? frame)
    {
        string subject = frame is int f ? $"Frame {f}'s screen" : "The start \"screen\"";
        if (reader.TokenType != JsonTokenType.StartArray) throw ScreenShape(subject, frame);
        reader.Read();
        int width = ScreenSide(ref reader, subject, frame, "width");
        reader.Read();
        int height = ScreenSide(ref reader, subject, frame, "height");
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float dpi) || dpi < 0f || dpi > MaxDpi)
            throw new ReplayFormatException($"{subject} has a density that is not a number from 0 to {MaxDpi} dots per inch.", frame);
        reader.Read();
        float? diagonal = null;
        if (reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float d) || !(d > 0f))
                throw new ReplayFormatException($"{subject} has a diagonal that is not a positive number of inches.", frame);
            diagonal = d;
            reader.Read();
        }
        if (reader.TokenType != JsonTokenType.EndArray) throw ScreenShape(subject, frame);
        return new RecordedScreen(width, height, dpi, diagonal);
    }

    private static ReplayFormatException ScreenShape(string subject, int? frame) =>
        new($"{subject} must be [width, height, dpi] or [width, height, dpi, diagonalInches].", frame);

    private static int ScreenSide(ref Utf8JsonReader reader, string subject, int? frame, string side)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value) || value < 1 || value > MaxScreenPixels)
            throw new ReplayFormatException($"{subject} has a {side} that is not a whole number of pixels from 1 to {MaxScreenPixels}.", frame);
        return value;
    }

    private static float TimeStep(ref Utf8JsonReader reader, int frame)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw InFrame(frame, "does not start with its time step in seconds.");
        if (!reader.TryGetSingle(out float dt) || !float.IsFinite(dt))
            throw InFrame(frame, $"has a time step that is not a finite number ({Shorten(Encoding.UTF8.GetString(reader.ValueSpan))}).");
        if (dt < 0f) throw InFrame(frame, $"has a negative time step ({dt.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} s).");
        return dt;
    }

    private static float Coordinate(ref Utf8JsonReader reader, int frame, int eventIndex, string axis)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float value) || !float.IsFinite(value))
            throw InFrame(frame, $"event {eventIndex} has a {axis} that is not a finite number of pixels.");
        return value;
    }

    private static int WholeNumber(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            throw new ReplayFormatException($"{Capitalise(what)} must be a whole number.");
        return value;
    }

    private static ReplayFormatException InFrame(int frame, string message) =>
        new($"Frame {frame} {message}", frame);

    private static ReplayFormatException Truncated(int frame) =>
        new($"The file ends in frame {frame}, before the recording does; it may have been cut off.", frame);

    private static ReplayFormatException NotARecording(string? format) => format == null
        ? new ReplayFormatException($"The file is not a recording: it does not start with \"format\": \"{RunRecording.FormatTag}\".")
        : new ReplayFormatException($"The file is not a recording: its format is \"{Shorten(format)}\", not \"{RunRecording.FormatTag}\".");

    private static ReplayFormatException NotJson(JsonException e, ReadOnlySpan<byte> utf8) => IsAtEnd(e, utf8)
        ? new ReplayFormatException("The file ends before the recording does; it may have been cut off.", null, e)
        : new ReplayFormatException($"The file is not valid JSON: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}", null, e);

    private static ReplayFormatException TooLarge(long size, long limit, bool atLeast = false) =>
        new($"The file is {(atLeast ? "more than " : "")}{Megabytes(atLeast ? limit : size)}; a recording is at most {Megabytes(limit)}.");

    private static string Megabytes(long bytes) => bytes >= 1024 * 1024
        ? $"{bytes / (1024.0 * 1024.0):0.#} MB"
        : $"{bytes} bytes";

    // The reader stopped at the very end of the text (nothing but blanks after where it stopped).
    private static bool IsAtEnd(JsonException e, ReadOnlySpan<byte> utf8)
    {
        if (e.LineNumber is not long line || e.BytePositionInLine is not long column) return false;
        int start = 0;
        for (long l = 0; l < line && start < utf8.Length; l++)
        {
            int next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0) return false;
            start += next + 1;
        }
        long at = start + column;
        return at >= utf8.Length || IsBlank(utf8[(int)at..]);
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        foreach (byte b in utf8)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        string first = end < 0 ? message.TrimEnd('.') : message[..end];
        int path = first.IndexOf(" Path:", StringComparison.Ordinal);
        return path < 0 ? first : first[..path].TrimEnd('.');
    }

    private static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // Text from the file is shown in messages, never used: long or odd values are cut short.
    private static string Shorten(string s)
    {
        var clean = new StringBuilder();
        foreach (char c in s)
        {
            if (clean.Length == 40) return clean + "…";
            clean.Append(char.IsControl(c) ? '?' : c);
        }
        return clean.ToString();
    }
}
