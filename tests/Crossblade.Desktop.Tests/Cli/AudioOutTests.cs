using System.Buffers.Binary;
using Crossblade.Desktop.Tests.Fixtures;
using Crossblade.Game.Hosting;
using Crossblade.Platform.Input;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>--audio-out: the run's mixed sound as a WAV file, as long as the run's own time, the same for the same run.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AudioOutTests : IDisposable
{
    private const int Rate = 44100;
    private static readonly double MinusOneDecibel = Math.Pow(10, -1 / 20.0);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-audio-out-" + Guid.NewGuid().ToString("N"));

    public AudioOutTests() => Directory.CreateDirectory(_folder);

    private string At(string name) => Path.Combine(_folder, name);

    private string Prefs(string name, string json)
    {
        File.WriteAllText(At(name), json);
        return At(name);
    }

    /// <summary>The samples of a 16-bit mono 44.1 kHz PCM WAV file, scaled to [-1, 1]; the header is checked on the way.</summary>
    private static float[] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length >= 44, $"{path} is {b.Length} bytes");
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal((uint)(b.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22))); // mono
        Assert.Equal((uint)Rate, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int bytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, bytes);
        var s = new float[bytes / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)) / 32767f;
        return s;
    }

    // What the run's own time makes in samples: the sum of its frames' steps, as the game took them.
    private static long SamplesOf(RunRecording recording)
    {
        double total = 0;
        foreach (var f in recording.Frames)
            if (float.IsFinite(f.TimeStep) && f.TimeStep > 0) total += f.TimeStep;
        return (long)Math.Round(total * Rate);
    }

    private static double Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / Math.Max(to - from, 1));
    }

    [Fact]
    public void An_autoplayed_level_is_written_as_long_as_its_time_under_minus_one_dBFS_and_its_replay_writes_the_same_file()
    {
        string wav = At("run.wav"), recording = At("run.json");
        var run = ProgramRunner.Run("--headless", "--autoplay", "--until-end", "--level", "1", "--audio-out", wav, "--record", recording,
            "--summary", "--prefs", Prefs("on.json", "{\"SFX\":1,\"Music\":1}"));
        Assert.True(run.ExitCode == 0, run.Stderr);
        var samples = ReadWav(wav);
        var recorded = RunRecordingFile.Load(recording);
        Assert.InRange(samples.Length, SamplesOf(recorded) - 735, SamplesOf(recorded) + 735);
        Assert.Equal(SamplesOf(recorded), samples.Length);
        double peak = samples.Max(MathF.Abs);
        Assert.True(peak < MinusOneDecibel, $"the peak is {20 * Math.Log10(peak):0.00} dBFS");
        Assert.True(Rms(samples, 0, samples.Length) > 0.02, "the run should be heard");
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));

        // The same run, replayed without the built-in player or the preferences file, sounds the same to the sample.
        string again = At("replayed.wav");
        var replay = ProgramRunner.Run("--headless", "--replay", recording, "--audio-out", again);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(File.ReadAllBytes(wav), File.ReadAllBytes(again));
    }

    [Fact]
    public void Uneven_frames_and_a_pause_from_outside_count_every_step_and_the_paused_ones_are_silent()
    {
        // A recorded run of uneven frames (a stall of a tenth of a second among them), minimised
        // for its second second: its length is still the sum of its steps.
        var screen = new RecordedScreen(576, 1024, 96f, null);
        var recording = new RunRecording(3, new Dictionary<string, int> { ["Music"] = 1 }, screen);
        int minimised = 1 << RunRecording.OutsideHoldNames.ToList().IndexOf("game-hidden");
        var steps = new List<(float dt, bool held)>();
        double time = 0;
        for (int i = 0; time < 3.0; i++)
        {
            float dt = i % 50 == 49 ? 0.1f : i % 3 == 0 ? 0.0213f : 0.0139f;
            bool held = time >= 1.0 && time < 2.0;
            recording.AddFrame(dt, Array.Empty<PointerEvent>(), screen, held ? minimised : 0);
            steps.Add((dt, held));
            time += dt;
        }
        string file = At("uneven.json"), wav = At("uneven.wav");
        RunRecordingFile.Save(recording, file);
        var r = ProgramRunner.Run("--headless", "--replay", file, "--audio-out", wav);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var samples = ReadWav(wav);
        Assert.Equal(SamplesOf(recording), samples.Length);

        // Music plays before and after the pause, and nothing at all plays while it stands.
        double start = 0;
        int heldFrom = -1, heldTo = -1;
        foreach (var (dt, held) in steps)
        {
            if (held && heldFrom < 0) heldFrom = (int)Math.Round(start * Rate);
            start += dt;
            if (held) heldTo = (int)Math.Round(start * Rate);
        }
        Assert.True(Rms(samples, Rate / 4, heldFrom) > 0.01, "music before the pause");
        Assert.All(samples[(heldFrom + 1)..(heldTo - 1)], s => Assert.Equal(0f, s));
        Assert.True(Rms(samples, heldTo, samples.Length) > 0.01, "music after the pause");
    }

    [Fact]
    public void A_fresh_installation_writes_silence_of_the_runs_length_since_music_and_effects_start_off()
    {
        string wav = At("fresh.wav");
        var r = ProgramRunner.Run("--headless", "--autoplay", "--frames", "900", "--audio-out", wav, "--prefs", At("fresh.json"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var samples = ReadWav(wav);
        Assert.Equal((long)Math.Round(900 * (double)(1f / 60f) * Rate), samples.Length);
        Assert.All(samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void In_the_window_the_file_is_as_long_as_the_games_steps_and_matches_the_headless_replay()
    {
        using var screen = VirtualScreen.EnsureDisplay();
        string wav = At("window.wav"), recording = At("window.json");
        var env = new Dictionary<string, string> { ["DISPLAY"] = screen.Display };
        var r = ProgramRunner.Run(new[] { "--autoplay", "--frames", "300", "--audio-out", wav, "--record", recording,
            "--prefs", Prefs("window.json.prefs", "{\"SFX\":1,\"Music\":1}") }, env, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var recorded = RunRecordingFile.Load(recording);
        // The window steps the game as the headless runner does, however fast it draws.
        Assert.All(recorded.Frames, f => Assert.Equal(1f / 60f, f.TimeStep));
        Assert.Equal(SamplesOf(recorded), ReadWav(wav).Length);
        Assert.Equal((long)Math.Round(300 * (double)(1f / 60f) * Rate), ReadWav(wav).Length);

        string replayed = At("window-replayed.wav");
        var replay = ProgramRunner.Run("--headless", "--replay", recording, "--audio-out", replayed);
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(File.ReadAllBytes(wav), File.ReadAllBytes(replayed));
    }

    // A folder or a pipe at the path is refused before the run (OutputPathTests); a path that
    // cannot be made at all is only found out when the file is written.
    [Fact]
    public void A_sound_file_that_cannot_be_written_is_said_after_the_run_with_exit_code_1_and_the_summary_printed()
    {
        string path = Path.Combine(At("plain.txt"), "run.wav");
        File.WriteAllText(At("plain.txt"), "not a folder");
        var r = ProgramRunner.Run("--headless", "--frames", "30", "--audio-out", path, "--summary", "--prefs", At("p.json"));
        Assert.Equal(1, r.ExitCode);
        Assert.Contains($"crossblade: the sound could not be written to {path}: ", r.Stderr);
        Assert.Contains("\"frames\":30", r.Stdout);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp", SearchOption.AllDirectories));
        Assert.Equal("not a folder", File.ReadAllText(At("plain.txt")));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
