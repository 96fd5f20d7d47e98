/*
 * Exercises RunRecording and RunRecordingFile from three sides: recordings that must survive
 * writing and parsing, broken text that must be refused with a telling message, and frames that a
 * recording must not accept. Most tests stay in memory, passing bytes from the Write helper, or
 * hand-written JSON, to Parse. The tests of Save and Load use a folder of their own below the temp
 * path, which Dispose removes. Floats that must survive exactly are compared through Bits, and bad
 * input is listed in BadFiles, whose rows feed a single theory.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Input;

namespace Crossblade.Game.Tests.Hosting;

/// <summary>The recording file: an exact round trip, a compact layout, and a clear word on every kind of bad file.</summary>
public class RunRecordingFileTests : IDisposable
{
    /// <summary>
    /// The three Head strings are object bodies without braces, so a test adds "{", its own fields
    /// and "}". They differ in what the parser accepts after them: version 2 knows neither
    /// outsideHolds nor backPresses, version 3 knows outsideHolds alone, and version 5 knows both.
    /// A row about a field therefore has to start from a Head whose version allows it, or it would
    /// fail as an unknown field instead.
    /// </summary>
    private const string Head = "\"format\":\"crossblade-replay\",\"version\":2,\"seed\":4";
    private const string Head3 = "\"format\":\"crossblade-replay\",\"version\":3,\"seed\":4";
    private const string Head5 = "\"format\":\"crossblade-replay\",\"version\":5,\"seed\":4";

    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each test its own path and
    /// parallel runs can't collide. Nothing is created here; the folder appears when a test first
    /// writes into it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-replay-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Writing_and_reading_gives_back_every_time_step_event_and_screen_bit_for_bit()
    {
        // Values that a careless number format would lose: repeating fractions, the smallest
        // positive float, the largest one, and both zeros, whose sign is visible in the bits but
        // not to ==.
        float[] awkward = { 1f / 60f, 0.1f, 1f / 3f, float.Epsilon, 1e-7f, 0f, -0f, 123456.79f, float.MaxValue, 0.0071f };
        var prefs = new Dictionary<string, int> { ["Money"] = int.MaxValue, ["Level"] = 7, ["Music"] = 0, ["SFX"] = -3, ["Haptic"] = 1 };
        // The start screen has null as its last value and the resized one has a number there, so
        // both forms go through the file.
        var recording = new RunRecording(int.MinValue, prefs, new RecordedScreen(576, 1024, 96f, null));
        var resized = new RecordedScreen(1917, 1033, 141.21f, 15.6f);
        for (int i = 0; i < awkward.Length; i++)
        {
            var events = new List<PointerEvent>();
            // Frames get 0, 1, 2, 3, 0, 1... events, so frames with no events sit between frames
            // with several.
            for (int k = 0; k < i % 4; k++)
            {
                // Runs through the kind values 0 to 2, shifted by the frame, so a kind isn't tied
                // to one place in the event list.
                var kind = (PointerEventKind)((i + k) % 3);
                // The two indexes move at different rates, so x and y come from different entries,
                // and the minus adds negative coordinates. Frame 2, event 1 gives x = awkward[3],
                // the smallest float, and y = -awkward[5], a negative zero.
                var at = new Vector2(awkward[(i + k) % awkward.Length], -awkward[(i + 2 * k + 1) % awkward.Length]);
                events.Add(new PointerEvent(kind, at, k switch { 0 => 0, 1 => 3, _ => int.MaxValue }));
            }
            // Unfocused from frame 2 to 6, minimised from 4 to 7 as well.
            int holds = (i is >= 2 and <= 6 ? 2 : 0) | (i is >= 4 and <= 7 ? 1 : 0);
            // The back key at frames 1, 2 and 9.
            recording.AddFrame(awkward[i], events, i < 6 ? recording.StartScreen : resized, holds, backPressed: i is 1 or 2 or 9);
        }

        // Kept for the comparison at the end, where the parsed recording is written once more.
        byte[] written = Write(recording);
        var read = RunRecordingFile.Parse(written);

        Assert.Equal(recording.Seed, read.Seed);
        Assert.Equal(prefs, read.StartPreferences);
        // The list of screens and the screen of each frame are checked separately: here what was
        // stored, and in the loop that the change still falls on frame 6.
        Assert.Equal(recording.Screens, read.Screens);
        Assert.Equal(recording.FrameCount, read.FrameCount);
        for (int i = 0; i < recording.FrameCount; i++)
        {
            // Compared as bits because frames 5 and 6 have the steps 0 and -0, which an ordinary
            // float comparison takes for equal.
            Assert.Equal(Bits(recording.Frames[i].TimeStep), Bits(read.Frames[i].TimeStep));
            Assert.Equal(recording.ScreenOf(i), read.ScreenOf(i));
            Assert.Equal(recording.Frames[i].OutsideHolds, read.Frames[i].OutsideHolds);
            Assert.Equal(recording.Frames[i].BackPressed, read.Frames[i].BackPressed);
            var expected = recording.EventsOf(i).ToArray();
            var actual = read.EventsOf(i).ToArray();
            // Checked before the inner loop, which runs over the expected events and would
            // otherwise overlook extra ones.
            Assert.Equal(expected.Length, actual.Length);
            for (int k = 0; k < expected.Length; k++)
            {
                Assert.Equal(expected[k].Kind, actual[k].Kind);
                Assert.Equal(expected[k].PointerId, actual[k].PointerId);
                Assert.Equal(Bits(expected[k].Position.X), Bits(actual[k].Position.X));
                Assert.Equal(Bits(expected[k].Position.Y), Bits(actual[k].Position.Y));
            }
        }
        // Parsing and writing again must give identical bytes, which also catches a difference
        // that the field-by-field checks don't look at.
        Assert.Equal(written, Write(read));
        // Holds are written as changes, not per frame. The values are 2 for frames 2 and 3, 3 for
        // 4 to 6, 1 for 7 and 0 from 8, which gives four entries; the last has an empty list
        // because the holds end there. Bit 1 is game-hidden and bit 2 is window-unfocused.
        Assert.Contains("\"outsideHolds\":[[2,[\"window-unfocused\"]],[4,[\"game-hidden\",\"window-unfocused\"]],[7,[\"game-hidden\"]],[8,[]]]", Encoding.UTF8.GetString(written));
        Assert.Contains("\"backPresses\":[1,2,9]", Encoding.UTF8.GetString(written));
    }

    [Fact]
    public void A_file_of_the_layout_before_holds_were_kept_is_read_without_any()
    {
        // One frame in each form: a bare number for a frame without events, and a list of step and
        // events for the other.
        var read = RunRecordingFile.Parse(Encoding.UTF8.GetBytes("{" + Head + ",\"frames\":[0.02,[0.02,[[\"d\",1,2]]]]}"));
        Assert.Equal(2, read.FrameCount);
        Assert.All(read.Frames, f => Assert.Equal(0, f.OutsideHolds));
        // Written again, it takes the new layout, with nothing to say about holds.
        string text = Encoding.UTF8.GetString(Write(read));
        // The writer puts down its own version, 5, whatever version the recording was read from.
        // The two optional fields stay out when no frame has a hold or a back press, rather than
        // appearing as empty lists.
        Assert.StartsWith("{\"format\":\"crossblade-replay\",\"version\":5,", text);
        Assert.DoesNotContain("outsideHolds", text);
        Assert.DoesNotContain("backPresses", text);
        Assert.All(read.Frames, f => Assert.False(f.BackPressed));
    }

    [Fact]
    public void A_file_from_the_game_that_stepped_once_a_drawn_frame_keeps_its_uneven_steps()
    {
        // Before the game stepped a fixed 1/60 s, a window's frame ran with the real time it took;
        // such a file replays exactly only with those times, frame by frame.
        var read = RunRecordingFile.Parse(Encoding.UTF8.GetBytes("{" + Head3 + ",\"frames\":[0.0069,0.1,[0.0333,[[\"d\",1,2]]]]}"));
        // The expected values are float literals, so each decimal in the file must parse to the
        // nearest float, with no rounding towards a fixed step.
        Assert.Equal(new[] { 0.0069f, 0.1f, 0.0333f }, read.Frames.Select(f => f.TimeStep).ToArray());
    }

    [Fact]
    public void A_frame_without_events_is_its_time_step_alone()
    {
        var recording = new RunRecording(1, new Dictionary<string, int>(), new RecordedScreen(576, 1024, 96f, null));
        recording.AddFrame(1f / 60f, Array.Empty<PointerEvent>(), recording.StartScreen);
        recording.AddFrame(1f / 60f, new[] { new PointerEvent(PointerEventKind.Down, new Vector2(10, 20)) }, recording.StartScreen);
        string text = Encoding.UTF8.GetString(Write(recording));
        // The step is the shortest decimal that reads back as the float 1/60. The event was made
        // without naming a pointer id, and its entry ends after y. EndsWith also pins "frames" as
        // the last field of the object.
        Assert.EndsWith("\"frames\":[0.016666668,[0.016666668,[[\"d\",10,20]]]]}", text);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_creates_its_folder()
    {
        var recording = new RunRecording(2, new Dictionary<string, int> { ["Level"] = 3 }, new RecordedScreen(576, 1024, 96f, null));
        recording.AddFrame(0.02f, Array.Empty<PointerEvent>(), recording.StartScreen);
        string path = Path.Combine(_folder, "runs", "today", "run.json");
        // Puts an older file at the target, so Save has to replace existing content. If any of
        // "old" were left over, the Load below would fail.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.GetDirectoryName(path)!).FullName, "run.json"), "old");
        RunRecordingFile.Save(recording, path);
        Assert.Equal(0.02f, RunRecordingFile.Load(path).Frames[0].TimeStep);
        // The folder must hold run.json alone, so a helper file that Save might use on the way
        // can't be left beside it.
        Assert.Equal(new[] { "run.json" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        // Here path is a file, so it can't serve as the folder of another file. The failure must
        // reach the caller as an IOException, or a type derived from it, instead of being
        // swallowed.
        Assert.ThrowsAny<IOException>(() => RunRecordingFile.Save(recording, Path.Combine(path, "inside-a-file.json")));
    }

    /// <summary>
    /// Each row has a label for failure output, the file's text, a fragment that the error message
    /// must contain, and the expected FrameIndex. The index is a number only when the fault lies
    /// inside an entry of "frames". Faults in the header fields give null, even where the message
    /// itself names a frame, as with the hold change at frame 5 of a recording with 2 frames. A new
    /// rule in the parser needs its own row here.
    /// </summary>
    public static TheoryData<string, string, string, long?> BadFiles => new()
    {
        { "empty", "", "empty", null },
        { "not JSON", "this is not a recording", "not valid JSON: line 1", null },
        { "a list", "[0.016, 0.016]", "does not hold a JSON object", null },
        { "another program's JSON", "{\"Money\":5,\"Level\":2}", "not a recording: it does not start with \"format\": \"crossblade-replay\"", null },
        { "wrong format tag", "{\"format\":\"other-replay\",\"version\":2,\"seed\":1,\"frames\":[]}", "its format is \"other-replay\"", null },
        { "no version", "{\"format\":\"crossblade-replay\",\"seed\":1,\"frames\":[]}", "does not say its \"version\"", null },
        { "version as text", "{\"format\":\"crossblade-replay\",\"version\":\"1\",\"seed\":1,\"frames\":[]}", "\"version\" must be a whole number", null },
        { "newer version", "{\"format\":\"crossblade-replay\",\"version\":6,\"seed\":1,\"frames\":[]}", "version 6, newer than this game reads (versions 2 to 5)", null },
        { "version from before repeatable physics", "{\"format\":\"crossblade-replay\",\"version\":1,\"seed\":1,\"frames\":[]}", "version 1, made by an earlier game", null },
        { "unknown version", "{\"format\":\"crossblade-replay\",\"version\":0,\"seed\":1,\"frames\":[]}", "unknown version 0", null },
        { "no seed", "{\"format\":\"crossblade-replay\",\"version\":2,\"frames\":[]}", "does not say its \"seed\"", null },
        { "fractional seed", "{\"format\":\"crossblade-replay\",\"version\":2,\"seed\":1.5,\"frames\":[]}", "\"seed\" must be a whole number", null },
        { "no frames", "{" + Head + "}", "has no \"frames\"", null },
        { "unknown field", "{" + Head + ",\"script\":\"rm -rf /\",\"frames\":[]}", "unknown field \"script\"", null },
        { "field twice", "{" + Head + ",\"seed\":5,\"frames\":[]}", "\"seed\" twice", null },
        { "unknown preference", "{" + Head + ",\"preferences\":{\"Gold\":5},\"frames\":[]}", "\"Gold\", which is not one of Money, Level, Music, SFX, Haptic", null },
        { "preference not a number", "{" + Head + ",\"preferences\":{\"Money\":\"lots\"},\"frames\":[]}", "preference \"Money\" must be a whole number", null },
        { "screen without width", "{" + Head + ",\"screen\":[0,1024,96],\"frames\":[]}", "width that is not a whole number of pixels", null },
        { "holds in the layout before they were kept", "{" + Head + ",\"outsideHolds\":[[0,[\"game-hidden\"]]],\"frames\":[0.016]}", "unknown field \"outsideHolds\"", null },
        { "holds not a list", "{" + Head3 + ",\"outsideHolds\":{\"game-hidden\":1},\"frames\":[0.016]}", "\"outsideHolds\" must be a list of [frame, [names]]", null },
        { "hold of a made-up name", "{" + Head3 + ",\"outsideHolds\":[[0,[\"debugger\"]]],\"frames\":[0.016]}", "names a hold that is not one of game-hidden, window-unfocused", null },
        { "hold named twice", "{" + Head3 + ",\"outsideHolds\":[[0,[\"game-hidden\",\"game-hidden\"]]],\"frames\":[0.016]}", "names \"game-hidden\" twice", null },
        { "hold changes out of order", "{" + Head3 + ",\"outsideHolds\":[[1,[\"game-hidden\"]],[1,[]]],\"frames\":[0.016,0.016,0.016]}", "entry 1 (frame 1) does not come after frame 1", null },
        { "hold change at a negative frame", "{" + Head3 + ",\"outsideHolds\":[[-1,[]]],\"frames\":[0.016]}", "entry 0 does not start with a frame number", null },
        { "hold change without names", "{" + Head3 + ",\"outsideHolds\":[[0]],\"frames\":[0.016]}", "entry 0 has no list of names", null },
        { "back presses in a layout before they were kept", "{" + Head3 + ",\"backPresses\":[0],\"frames\":[0.016]}", "unknown field \"backPresses\"", null },
        { "back presses not a list", "{" + Head5 + ",\"backPresses\":3,\"frames\":[0.016]}", "\"backPresses\" must be a list of frame numbers", null },
        { "back press at a negative frame", "{" + Head5 + ",\"backPresses\":[-1],\"frames\":[0.016]}", "entry 0 is not a frame number", null },
        { "back press at a fraction of a frame", "{" + Head5 + ",\"backPresses\":[0.5],\"frames\":[0.016]}", "entry 0 is not a frame number", null },
        { "back presses out of order", "{" + Head5 + ",\"backPresses\":[1,1],\"frames\":[0.016,0.016]}", "entry 1 (frame 1) does not come after frame 1", null },
        { "back press past the last frame", "{" + Head5 + ",\"backPresses\":[0,2],\"frames\":[0.016,0.016]}", "names frame 2, but the recording has 2 frames", null },
        { "hold change past the last frame", "{" + Head3 + ",\"outsideHolds\":[[0,[\"game-hidden\"]],[5,[]]],\"frames\":[0.016,0.016]}", "changes at frame 5, but the recording has 2 frames", null },
        { "negative time step", "{" + Head + ",\"frames\":[0.016,0.016,-0.5]}", "Frame 2 has a negative time step (-0.5 s)", 2 },
        { "infinite time step", "{" + Head + ",\"frames\":[0.016,[1e999,[]]]}", "Frame 1 has a time step that is not a finite number (1e999)", 1 },
        { "time step as text", "{" + Head + ",\"frames\":[\"fast\"]}", "Frame 0 is neither a time step nor a list", 0 },
        { "empty frame", "{" + Head + ",\"frames\":[0.016,[]]}", "Frame 1 is an empty list", 1 },
        { "frame without events", "{" + Head + ",\"frames\":[[0.016]]}", "Frame 0 has no list of pointer events", 0 },
        { "unknown event kind", "{" + Head + ",\"frames\":[0.016,0.016,[0.016,[[\"d\",1,2],[\"x\",3,4]]]]}", "Frame 2 event 1 has an unknown kind \"x\"", 2 },
        { "event without y", "{" + Head + ",\"frames\":[[0.016,[[\"m\",1]]]]}", "Frame 0 event 0 has a y that is not a finite number", 0 },
        { "event with extra values", "{" + Head + ",\"frames\":[[0.016,[[\"u\",1,2,0,9]]]]}", "Frame 0 event 0 has more than a kind, x, y and a pointer id", 0 },
        { "fractional pointer id", "{" + Head + ",\"frames\":[[0.016,[[\"u\",1,2,0.5]]]]}", "Frame 0 event 0 has a pointer id that is not a whole number", 0 },
        { "frame with a bad screen", "{" + Head + ",\"frames\":[[0.016,[],[800,600,-1]]]}", "Frame 0's screen has a density", 0 },
        { "cut off in a frame", "{" + Head + ",\"frames\":[0.016,0.016,0.016,[0.016,[[\"d\",10", "ends in frame 3", 3 },
        { "cut off in the header", "{\"format\":\"crossblade-replay\",\"vers", "ends before the recording does", null },
        { "something after the end", "{" + Head + ",\"frames\":[]} {}", "not valid JSON", null },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_recording_is_named_as_such(string what, string text, string message, long? frame)
    {
        // Assert.Throws wants exactly this type, so a JsonException that escapes from the JSON
        // reader fails the row, as on the cut-off texts.
        var e = Assert.Throws<ReplayFormatException>(() => RunRecordingFile.Parse(Encoding.UTF8.GetBytes(text)));
        // Uses Assert.True rather than Assert.Contains so that a failure shows the row's label
        // next to the message that was really given.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: \"{e.Message}\" does not say \"{message}\"");
        Assert.Equal(frame, e.FrameIndex);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        var recording = new RunRecording(1, new Dictionary<string, int>(), new RecordedScreen(576, 1024, 96f, null));
        // Each frame is written as 0.016666668 with a comma between frames, so 200 of them take
        // 200 × 11 + 199 = 2399 bytes, well over the limit of 1024 used below.
        for (int i = 0; i < 200; i++) recording.AddFrame(1f / 60f, Array.Empty<PointerEvent>(), recording.StartScreen);
        string path = Path.Combine(_folder, "big.json");
        RunRecordingFile.Save(recording, path);
        var e = Assert.Throws<ReplayFormatException>(() => RunRecordingFile.Load(path, maxBytes: 1024));
        Assert.Contains("a recording is at most 1024 bytes", e.Message);
        // A stream of unknown length is cut off at the limit too.
        using var stream = new NoLengthStream(File.ReadAllBytes(path));
        // The wording differs from the case above: without a length the reader can say only that
        // there are more bytes than allowed, once it has passed the limit.
        Assert.Contains("more than 1024 bytes", Assert.Throws<ReplayFormatException>(() => RunRecordingFile.Read(stream, 1024)).Message);
        // The same file loads under the default limit, so the refusals above come from the size
        // and not from the content.
        Assert.Equal(200, RunRecordingFile.Load(path).FrameCount);
    }

    [Fact]
    public void A_recording_refuses_frames_it_could_not_write()
    {
        var recording = new RunRecording(1, new Dictionary<string, int>(), new RecordedScreen(576, 1024, 96f, null));
        var none = Array.Empty<PointerEvent>();
        // Each call breaks a single rule and leaves its other arguments valid, so the exception
        // can only come from that one.
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.AddFrame(-0.1f, none, recording.StartScreen));
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.AddFrame(float.NaN, none, recording.StartScreen));
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.AddFrame(0.1f, new[] { new PointerEvent(PointerEventKind.Move, new Vector2(float.PositiveInfinity, 0)) }, recording.StartScreen));
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.AddFrame(0.1f, new[] { new PointerEvent((PointerEventKind)9, Vector2.Zero) }, recording.StartScreen));
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.AddFrame(0.1f, none, new RecordedScreen(0, 10, 96f, null)));
        // The known holds are the bits 1 and 2, so 0 to 3 are valid and 4 is the first value with
        // an unknown bit.
        Assert.Throws<ArgumentOutOfRangeException>(() => recording.AddFrame(0.1f, none, recording.StartScreen, outsideHolds: 4));
        // Assert.Throws doesn't accept derived types, so an unknown preference name must give a
        // plain ArgumentException, unlike the range errors above.
        Assert.Throws<ArgumentException>(() => new RunRecording(1, new Dictionary<string, int> { ["Path"] = 1 }, recording.StartScreen));
        // A refused frame must leave no trace, so the checks have to come before anything is
        // added.
        Assert.Equal(0, recording.FrameCount);
    }

    private static byte[] Write(RunRecording recording)
    {
        var buffer = new MemoryStream();
        RunRecordingFile.Write(recording, buffer);
        byte[] bytes = buffer.ToArray();
        // Parsing throws if the output isn't valid JSON, so each test that writes through this
        // helper checks that as well. The document is of no further use and is disposed on return.
        using var _ = JsonDocument.Parse(bytes); // plain JSON that any tool can read
        return bytes;
    }

    /// <summary>
    /// Tells 0 from -0: the first gives 0, the second int.MinValue.
    /// </summary>
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>A stream that cannot tell its length, like a pipe.</summary>
    private sealed class NoLengthStream : MemoryStream
    {
        public NoLengthStream(byte[] bytes) : base(bytes) { }

        /// <summary>
        /// Both overrides are needed: a reader that checks CanSeek learns that there is no length
        /// to ask for, and one that asks regardless gets the exception below. Reading itself still
        /// works as in MemoryStream.
        /// </summary>
        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();
    }

    /// <summary>
    /// xUnit calls this after each test, including failed ones.
    /// </summary>
    public void Dispose()
    {
        // Tests that never save have no folder, and Delete then throws DirectoryNotFoundException.
        // That is an IOException, so the catch covers it, along with a file still held open.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
