using System.Text.Json;
using System.Text.Json.Nodes;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>--autoplay and --record in the game window on a virtual screen, replayed without one.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowRecordReplayTests : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.EnsureDisplay();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-window-replay-" + Guid.NewGuid().ToString("N"));

    public WindowRecordReplayTests() => Directory.CreateDirectory(_folder);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_run_records_its_fixed_steps_and_clicks_and_replays_headless_to_the_same_summary(bool autoplay)
    {
        string recording = Path.Combine(_folder, $"window-{autoplay}.json");
        var args = new List<string> { "--frames", "600", "--record", recording, "--summary", "--prefs", Path.Combine(_folder, $"p-{autoplay}.json") };
        if (autoplay) args.Add("--autoplay");
        var env = new Dictionary<string, string> { ["DISPLAY"] = _screen.Display };
        using var program = ProgramRunner.Start(args, env);

        // A click in the window's top-left corner, where the built-in player never goes, once the
        // first frame has been played: a click before it would reach no frame.
        string window = XInput.GameWindow(program);
        XInput.MoveTo(window, 6, 6);
        XInput.Press();
        // A held press, over more than one frame of a window paced at 60 a second.
        Thread.Sleep(150);
        XInput.MoveTo(window, 9, 9);
        XInput.Release();
        // Escape opens the settings and closes them again: a person's back key is part of the run
        // (the built-in player's game takes no keys).
        XInput.Focus(window);
        XInput.Key("Escape");
        Thread.Sleep(300);
        XInput.Key("Escape");
        Assert.False(program.HasExited, "the run ended before the click and the keys; they prove nothing");
        var r = program.WaitForExit(TimeSpan.FromMinutes(5));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        using var file = JsonDocument.Parse(File.ReadAllBytes(recording));
        var frames = file.RootElement.GetProperty("frames");
        Assert.Equal(600, frames.GetArrayLength());
        var steps = frames.EnumerateArray().Select(f => f.ValueKind == JsonValueKind.Number ? f.GetSingle() : f[0].GetSingle()).ToList();
        // The game's own steps, whatever the window drew at: the recording holds steps, not drawn frames.
        Assert.All(steps, dt => Assert.Equal(1f / 60f, dt));
        var events = frames.EnumerateArray().Where(f => f.ValueKind == JsonValueKind.Array).SelectMany(f => f[1].EnumerateArray()).ToList();
        bool cornerPressed = events.Any(e => e[0].GetString() == "d" && e[1].GetSingle() < 12);
        Assert.Equal(!autoplay, cornerPressed);
        if (autoplay) Assert.Contains(events, e => e[0].GetString() == "m");
        int backPresses = file.RootElement.TryGetProperty("backPresses", out var presses) ? presses.GetArrayLength() : 0;
        Assert.Equal(autoplay ? 0 : 2, backPresses);

        var replay = ProgramRunner.Run("--headless", "--replay", recording, "--summary");
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(WithoutFrameTimes(r.Stdout), WithoutFrameTimes(replay.Stdout));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_persons_game_waits_while_another_window_has_the_focus_and_the_recording_keeps_the_wait(bool autoplay)
    {
        string recording = Path.Combine(_folder, $"focus-{autoplay}.json");
        var args = new List<string> { "--frames", "300", "--record", recording, "--summary", "--prefs", Path.Combine(_folder, $"f-{autoplay}.json") };
        if (autoplay) args.Add("--autoplay");
        var env = new Dictionary<string, string> { ["DISPLAY"] = _screen.Display };
        using var program = ProgramRunner.Start(args, env);

        // The player has the game's window in front, then turns to another application for the rest of the run.
        string window = XInput.GameWindow(program);
        XInput.Focus(window);
        using var desktop = new XWindows();
        XInput.Focus(desktop.MapOtherWindow("Another application"));
        Assert.False(program.HasExited, "the run ended before the focus moved; it proves nothing");
        var r = program.WaitForExit(TimeSpan.FromMinutes(5));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var read = Crossblade.Game.Hosting.RunRecordingFile.Load(recording);
        int unfocused = 1 << Crossblade.Game.Hosting.RunRecording.OutsideHoldNames.ToList().IndexOf("window-unfocused");
        var held = Enumerable.Range(0, read.FrameCount).Where(i => read.Frames[i].OutsideHolds == unfocused).ToList();
        if (autoplay)
        {
            // The built-in player plays on: nothing held, nothing kept.
            Assert.Empty(held);
            Assert.DoesNotContain("outsideHolds", File.ReadAllText(recording));
        }
        else
        {
            Assert.NotEmpty(held);
            Assert.Equal(Enumerable.Range(held[0], read.FrameCount - held[0]), held); // from the loss of focus to the end
            Assert.All(Enumerable.Range(0, held[0]), i => Assert.Equal(0, read.Frames[i].OutsideHolds));
        }

        var replay = ProgramRunner.Run("--headless", "--replay", recording, "--summary");
        Assert.True(replay.ExitCode == 0, replay.Stderr);
        Assert.Equal(WithoutFrameTimes(r.Stdout), WithoutFrameTimes(replay.Stdout));
    }

    // raylib may print its own warnings (no sound device) before the summary line.
    private static string WithoutFrameTimes(string stdout)
    {
        string line = stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        var summary = JsonNode.Parse(line)!.AsObject();
        // Timings differ from run to run; every timing key ends in "Ms". A headless replay draws nothing.
        foreach (var key in summary.Select(p => p.Key).Where(k => k.EndsWith("Ms", StringComparison.Ordinal) || Crossblade.Game.Hosting.GameSession.DrawingKeys.Contains(k)).ToList()) summary.Remove(key);
        return summary.ToJsonString();
    }

    public void Dispose()
    {
        _screen.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
