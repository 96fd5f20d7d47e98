/*
 * Turns the UTF-8 JSON text of a recorded run into a checked header, then into frames added one at
 * a time to a RunRecording. ReadHeader goes first: CheckTag settles the format and version in a
 * pass of its own, then a second pass reads the other fields and only notes where the frame list
 * starts. ReadFrames parses from that offset, merging in the hold changes and back presses the
 * header collected. The value helpers share one reader by ref: each starts on the first token of
 * its value and leaves the reader on the last. A check that fails throws ReplayFormatException,
 * with the frame's index when the fault is in a frame.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Crossblade.Platform.Input;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Hosting;

// Reading: the header (format tag and version first, then the seed, preferences, start screen and
// outside holds), then the frames one by one, each value checked against its range.
public static partial class RunRecordingFile
{
    // A screen is a real display: a size of one to this many pixels a side, a density below this.
    private const int MaxScreenPixels = 1 << 16;
    /// <summary>
    /// RunRecording itself only asks for a finite density of 0 or more, so this upper bound is the
    /// reader's own. ReadScreen refuses what is greater, so exactly 10000 still passes.
    /// </summary>
    private const float MaxDpi = 10_000f;

    /// <summary>
    /// The layout nests five deep at most: the object, the frame list, a frame, its event list, an
    /// event. Anything nested past eight levels makes the reader throw a JsonException.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 8 };

    /// <summary>
    /// What has to be known before the frames can be added. FramesOffset is the byte position of
    /// the frame list's opening bracket in the whole text, so the frames can be parsed after every
    /// header field, even those written behind them in the file.
    /// </summary>
    private readonly record struct Header(int Seed, Dictionary<string, int> Preferences, RecordedScreen Screen, int FramesOffset, List<HoldChange> HoldChanges, List<int> BackPresses);

    // From this frame on, these holds (bits of the kept names) stand.
    private readonly record struct HoldChange(int Frame, int Holds);

    // The format tag and the version are looked for first, wherever they sit in the object, so that
    // a file of another kind is named as such rather than reported for the first field that does not fit.
    private static Header ReadHeader(ReadOnlySpan<byte> utf8)
    {
        // The version decides which fields are allowed below, and it may be written after them in
        // the object, so it has to be known before this pass begins.
        int version = CheckTag(utf8);
        // The reader is built over the complete text, so it treats the end of the span as the end
        // of the file. Text that stops early makes Read throw a JsonException rather than return
        // false, which is why many calls here ignore its result.
        var reader = new Utf8JsonReader(utf8, ReaderOptions);
        int? seed = null;
        var holdChanges = new List<HoldChange>();
        var backPresses = new List<int>();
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
                // JSON itself lets a name occur twice. Without this check a second seed would
                // silently replace the first, and a second list of holds would be appended to the
                // first one.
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
                    // In a version 2 file this name does not match here and falls through to the
                    // default case, so it is refused as an unknown field. Back presses are treated
                    // the same way before version 5.
                    case "outsideHolds" when version >= 3:
                        ReadHoldChanges(ref reader, holdChanges);
                        break;
                    case "backPresses" when version >= 5:
                        ReadBackPresses(ref reader, backPresses);
                        break;
                    case "frames":
                        if (reader.TokenType != JsonTokenType.StartArray)
                            throw new ReplayFormatException("\"frames\" must be a list of frames.");
                        // Has to be set before Skip: if the text breaks inside the list, Skip
                        // throws, and the handler below uses this offset to find the frame at
                        // fault.
                        framesOffset = (int)reader.TokenStartIndex;
                        // Steps over the list checking only its JSON syntax. What the frames hold
                        // is checked by ReadFrames.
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
            if (framesOffset >= 0) ReadFrames(utf8, framesOffset, null, holdChanges, backPresses);
            // Reached when the fault lies before the frame list, or when the list itself read
            // cleanly and the fault comes after it. The position in the message then counts from
            // the start of the file.
            throw NotJson(e, utf8);
        }
        if (framesOffset < 0) throw new ReplayFormatException("The recording has no \"frames\".");
        if (seed == null) throw new ReplayFormatException("The recording does not say its \"seed\".");
        // Only the seed and the frames are required. Without preferences the run starts from an
        // empty set, and without a screen it takes the values of a new ScreenInfo.
        return new Header(seed.Value, preferences ?? new(StringComparer.Ordinal), screen ?? RecordedScreen.From(new ScreenInfo()), framesOffset, holdChanges, backPresses);
    }

    // Returns the version, one this game reads.
    private static int CheckTag(ReadOnlySpan<byte> utf8)
    {
        // A separate reader, so that ReadHeader can start again from the first byte.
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
                // The first format field wins, and a repeat is left for ReadHeader to report. A
                // value that is not a string becomes an empty one, which differs from null: the
                // field was there but does not match the tag.
                if (isFormat && format == null) format = reader.TokenType == JsonTokenType.String ? reader.GetString()! : "";
                else if (isVersion && version == null && versionIsNumber)
                {
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)) version = v;
                    else versionIsNumber = false;
                }
                // Steps over a list or an object given as a value, so that the next Read lands on
                // a property name of the outer object. On a plain value it does nothing.
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) throw new ReplayFormatException("The recording's object is not closed.");
            if (reader.Read()) throw new ReplayFormatException("There is more in the file after the end of the recording.");
        }
        catch (JsonException e)
        {
            // Kept rather than thrown, because the tag and version may already have been found
            // before the fault. A file cut off in frame 500 passes here and is then reported by
            // that frame in the full read.
            syntax = e;
        }
        // The format is judged before the version, so a JSON file of another kind is told it is
        // not a recording, whatever its version field says. A syntax fault is blamed only when it
        // came before a format was found.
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

    /// <summary>
    /// Each entry gives the whole set of holds standing from its frame on, not a difference from
    /// the entry before, so an empty list of names lifts them all.
    /// </summary>
    private static void ReadHoldChanges(ref Utf8JsonReader reader, List<HoldChange> changes)
    {
        const string Shape = "\"outsideHolds\" must be a list of [frame, [names]] in frame order";
        if (reader.TokenType != JsonTokenType.StartArray) throw new ReplayFormatException(Shape + ".");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The entry's index in messages, counted from 0. It is also the number of entries
            // already accepted, so the entry before sits at n - 1.
            int n = changes.Count;
            if (reader.TokenType != JsonTokenType.StartArray) throw new ReplayFormatException($"{Shape}; entry {n} is not such a list.");
            reader.Read();
            int frame = FrameInOrder(ref reader, Shape, n, n > 0 ? changes[n - 1].Frame : -1, "does not start with a frame number, 0 or more");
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

    /// <summary>
    /// Each entry is a single frame, unlike a hold change, which lasts until the next one. The
    /// strict order also rules out naming a frame twice.
    /// </summary>
    private static void ReadBackPresses(ref Utf8JsonReader reader, List<int> frames)
    {
        const string Shape = "\"backPresses\" must be a list of frame numbers in frame order";
        if (reader.TokenType != JsonTokenType.StartArray) throw new ReplayFormatException(Shape + ".");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int n = frames.Count;
            frames.Add(FrameInOrder(ref reader, Shape, n, n > 0 ? frames[n - 1] : -1, "is not a frame number, 0 or more"));
        }
    }

    // Entry n's frame number, at the reader: a whole number, 0 or more, after the entry before's (-1: none).
    private static int FrameInOrder(ref Utf8JsonReader reader, string shape, int n, int previous, string notAFrame)
    {
        // The token type is tested first because TryGetInt32 throws InvalidOperationException on a
        // token that is not a number, and the JsonException handlers would not catch that.
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int frame) || frame < 0)
            throw new ReplayFormatException($"{shape}; entry {n} {notAFrame}.");
        // With -1 as the previous frame the first entry may be 0. After frame 12, another 12 is
        // refused and 13 passes. ReadFrames relies on this order to walk the list with one index.
        if (frame <= previous)
            throw new ReplayFormatException($"{shape}; entry {n} (frame {frame}) does not come after frame {previous}.");
        return frame;
    }

    /// <summary>
    /// Gives the bit that RunRecording uses for the same name: the name at index 0 gives 1, at
    /// index 1 gives 2, and an unknown name gives -1. The reader must be on a string, since
    /// ValueTextEquals throws on other values.
    /// </summary>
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
            // The key is known to be one of the kept names by now, so the message shows it without
            // cutting it short.
            if (values.ContainsKey(key)) throw new ReplayFormatException($"\"preferences\" has \"{key}\" twice.");
            reader.Read();
            values[key] = WholeNumber(ref reader, $"the preference \"{key}\"");
        }
        return values;
    }

    /// <summary>
    /// Called with a recording, it adds each frame as soon as it is parsed. Called with null, it
    /// runs the same checks and adds nothing, which ReadHeader uses to find the frame where a
    /// broken file stops.
    /// </summary>
    private static void ReadFrames(ReadOnlySpan<byte> utf8, int offset, RunRecording? recording, List<HoldChange> holdChanges, List<int> backPresses)
    {
        var reader = new Utf8JsonReader(utf8[offset..], ReaderOptions);
        var events = new List<PointerEvent>();
        // A screen lasts from the frame that names it until another frame names one, so frames
        // before the first change run on the start screen. Without a recording the value is never
        // used.
        var screen = recording?.StartScreen ?? default;
        int index = 0;
        int holds = 0, nextChange = 0, nextBack = 0;
        try
        {
            reader.Read(); // the opening bracket, found by the header
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // One list serves all the frames. AddFrame copies the events into the recording's
                // own list, so clearing it here does not touch frames already added.
                events.Clear();
                float timeStep;
                if (reader.TokenType == JsonTokenType.Number)
                {
                    // A bare number is the short form of a frame without events or a change of
                    // screen: 0.016 reads the same as [0.016, []].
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
                // Holds carry over until the next change. With changes at frames 10 and 25, frames
                // 0 to 9 have no bits, 10 to 24 have the first entry's and 25 onward the second's.
                // A single index is enough because both the entries and the frames only go up.
                if (nextChange < holdChanges.Count && holdChanges[nextChange].Frame == index) holds = holdChanges[nextChange++].Holds;
                bool back = nextBack < backPresses.Count && backPresses[nextBack] == index;
                if (back) nextBack++;
                recording?.AddFrame(timeStep, events, screen, holds, back);
                // Raised only once the frame is complete, so a fault in the middle of a frame is
                // reported with that frame's own index.
                index++;
            }
            if (reader.TokenType != JsonTokenType.EndArray) throw Truncated(index);
        }
        catch (JsonException e)
        {
            // The reader began at the frame list, so the exception's line and column count from
            // there. IsAtEnd must therefore get the same slice, and the message names the frame
            // instead of a line.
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
            // An event of three items belongs to pointer 0: ["d", 100, 200] is a press at (100,
            // 200) with id 0, and a fourth item replaces the id.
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

    /// <summary>
    /// Serves both the header and the frames. A null frame means the start screen, which gives the
    /// messages another subject and leaves the exception without a frame index.
    /// </summary>
    private static RecordedScreen ReadScreen(ref Utf8JsonReader reader, int? frame)
    {
        string subject = frame is int f ? $"Frame {f}'s screen" : "The start \"screen\"";
        if (reader.TokenType != JsonTokenType.StartArray) throw ScreenShape(subject, frame);
        reader.Read();
        int width = ScreenSide(ref reader, subject, frame, "width");
        reader.Read();
        int height = ScreenSide(ref reader, subject, frame, "height");
        reader.Read();
        // A density of 0 is accepted, as RunRecording accepts it too.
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
        // A number can be valid JSON and still not fit a float, such as 1e40. The message quotes
        // the digits as the file has them, since there is no usable value to print.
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

    /// <summary>
    /// Fractions such as 1.5 and numbers outside the range of int are refused, not rounded or
    /// clamped. The text in what starts the message, so it is capitalised there; a name in quotes
    /// stays as it is.
    /// </summary>
    private static int WholeNumber(ref Utf8JsonReader reader, string what)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            throw new ReplayFormatException($"{Capitalise(what)} must be a whole number.");
        return value;
    }
}
