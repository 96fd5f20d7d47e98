using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>The game program itself in its window on a virtual screen: what a player sees.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GameWindowTests : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.EnsureDisplay();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-window-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void The_window_shows_the_lit_level_from_the_gameplay_camera()
    {
        string shot = Path.Combine(_folder, "menu.png");
        var r = ProgramRunner.Run(new[] { "--frames", "30", "--screenshot", shot, "--prefs", Path.Combine(_folder, "p.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var frame = FramePixels.Load(shot);
        Assert.Equal((576, 1024), (frame.Width, frame.Height));
        Assert.True(frame.DistinctColours() > 200, $"only {frame.DistinctColours()} colours: the frame looks blank");
        // Sky at the top, road in the lower middle: two different surfaces, not one flat fill.
        var sky = frame.MeanAround(288, 1000, 8);
        var road = frame.MeanAround(288, 150, 8);
        Assert.True(sky.B > sky.R + 20, $"the top of the picture should be sky, found {sky}");
        Assert.True(Math.Abs(FramePixels.Brightness(road) - FramePixels.Brightness(sky)) > 10 || Math.Abs(road.B - sky.B) > 30, $"road {road} and sky {sky} look alike");
    }

    private const string AnsweringButNotX = "a socket that is no X server";
    private const string WithoutOpenGl = "a screen without OpenGL (GLX)";

    [Theory]
    [InlineData("")]        // no display named
    [InlineData(":987")]    // a display nobody serves
    [InlineData(AnsweringButNotX)] // as a server that stops between the knock on its socket and the window's opening
    [InlineData(WithoutOpenGl)]
    public void Without_a_display_to_open_the_game_says_so_and_exits_instead_of_crashing(string display)
    {
        using var notX = display == AnsweringButNotX ? NotAnXServer.Listen() : null;
        using var noGl = display == WithoutOpenGl ? VirtualScreen.StartSeparate("-extension GLX") : null;
        display = notX?.Display ?? noGl?.Display ?? display;
        // raylib's window layer ended the process with a segmentation fault (exit 139) and no word here.
        var r = ProgramRunner.Run(new[] { "--frames", "10", "--prefs", Path.Combine(_folder, "nodisplay.json") },
            new Dictionary<string, string> { ["DISPLAY"] = display });
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("could not be opened", r.Stderr);
    }

    [Fact]
    public void A_quick_click_in_the_menu_starts_play()
    {
        using var program = ProgramRunner.Start(new[] { "--frames", "600", "--summary", "--prefs", Path.Combine(_folder, "click.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        string window = XInput.GameWindow(program);
        XInput.MoveTo(window, 288, 600);
        XInput.Click();
        Assert.False(program.HasExited, "the run ended before the click; it proves nothing");
        var r = program.WaitForExit(TimeSpan.FromMinutes(5));
        Assert.True(r.ExitCode == 0, r.Stderr);
        // Still playing at the end; or, on a machine so busy that its long frames let the enemies
        // win already, failed or back in the menu after the level: any of these means the click started play.
        var line = r.Stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
        using var summary = System.Text.Json.JsonDocument.Parse(line);
        var root = summary.RootElement;
        int played = root.GetProperty("levelsWon").GetInt32() + root.GetProperty("levelsFailed").GetInt32();
        Assert.True(root.GetProperty("state").GetString() != "MENU" || played > 0, $"the click did not start play: {line}");
    }

    [Fact]
    public void A_window_runs_summary_times_the_whole_frame_and_the_games_step_inside_it_apart()
    {
        var r = ProgramRunner.Run(new[] { "--frames", "90", "--autoplay", "--summary", "--prefs", Path.Combine(_folder, "timed.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var summary = System.Text.Json.Nodes.JsonNode.Parse(r.Stdout.Split('\n').Last(l => l.TrimStart().StartsWith('{')))!.AsObject();
        double Ms(string key) => summary[key]!.GetValue<double>();
        // A frame holds its step; a busy machine makes both longer, never the step longer than its frame.
        Assert.True(Ms("meanStepMs") > 0 && Ms("meanFrameMs") >= Ms("meanStepMs") && Ms("maxFrameMs") >= Ms("maxStepMs"), summary.ToJsonString());
        // The whole frame is presented at the display's pace (60 a second on the virtual screen,
        // 240 at the very most on any), which the step alone does not keep.
        Assert.True(Ms("meanFrameMs") >= 1000.0 / 240, summary.ToJsonString());
        // What the busiest frame cost to draw: a level, a player and its shadows are more than a backdrop.
        int triangles = summary["maxTriangles"]!.GetValue<int>(), draws = summary["maxDrawCalls"]!.GetValue<int>();
        Assert.True(triangles > 1000 && draws > 20 && triangles > draws, summary.ToJsonString());
        int shadowDraws = summary["maxShadowDrawCalls"]!.GetValue<int>();
        Assert.True(shadowDraws < draws && summary["maxShadowTriangles"]!.GetValue<int>() < triangles, summary.ToJsonString());
    }

    [Fact]
    public void The_places_gallery_shows_each_place_under_its_own_sky_in_turn()
    {
        (int R, int G, int B)[] SkyAndRoad(int frames)
        {
            string shot = Path.Combine(_folder, $"places{frames}.png");
            var r = ProgramRunner.Run(new[] { "--gallery", "places", "--frames", frames.ToString(), "--screenshot", shot },
                new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
            Assert.True(r.ExitCode == 0, r.Stderr);
            var frame = FramePixels.Load(shot);
            Assert.Equal((576, 1024), (frame.Width, frame.Height));
            Assert.True(frame.DistinctColours() > 500, $"only {frame.DistinctColours()} colours");
            return new[] { frame.At(288, 20), frame.At(288, 800) };
        }
        var first = SkyAndRoad(5);
        // Each place stays 240 frames: the second one, the canyon, has taken over.
        var later = SkyAndRoad(300);
        Assert.True(first[0].B > first[0].R + 40, $"the meadow's sky is blue, was {first[0]}");
        int change = Math.Abs(first[0].R - later[0].R) + Math.Abs(first[0].G - later[0].G) + Math.Abs(first[0].B - later[0].B)
            + Math.Abs(first[1].R - later[1].R) + Math.Abs(first[1].G - later[1].G) + Math.Abs(first[1].B - later[1].B);
        Assert.True(change > 60, $"the sky and road should change with the place: {string.Join(", ", first)} then {string.Join(", ", later)}");
    }

    [Fact]
    public void The_debug_view_draws_colliders_and_the_navigation_mesh_over_the_level()
    {
        var plain = Shot("plain.png");
        var debug = Shot("debug.png", "--debug-view");
        int changed = 0;
        for (int y = 0; y < plain.Height; y += 2)
            for (int x = 0; x < plain.Width; x += 2)
            {
                var a = plain.At(x, y);
                var b = debug.At(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60) changed++;
            }
        // Thin lines: a few hundred sampled pixels, not a changed picture.
        Assert.InRange(changed, 150, 20000);
    }

    [Fact]
    public void The_gallery_shows_lit_bodies_side_by_side()
    {
        string shot = Path.Combine(_folder, "gallery.png");
        var r = ProgramRunner.Run(new[] { "--gallery", "--frames", "60", "--screenshot", shot },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var frame = FramePixels.Load(shot);
        Assert.True(frame.DistinctColours() > 500, $"only {frame.DistinctColours()} colours");
        // Bodies stand across the middle band: many columns there differ from the ground below them.
        int busy = 0;
        for (int x = 0; x < frame.Width; x += 4)
        {
            var body = frame.At(x, frame.Height / 2);
            var ground = frame.At(x, frame.Height - 20);
            if (Math.Abs(body.R - ground.R) + Math.Abs(body.G - ground.G) + Math.Abs(body.B - ground.B) > 60) busy++;
        }
        Assert.True(busy > 10, $"only {busy} columns show a body");
    }

    [Fact]
    public void Completing_a_level_turns_the_level_grey_under_a_win_popup_in_colour()
    {
        // A copy of the data whose first finish line is a few steps from the start.
        string data = DataCopy.Make(_folder);
        string level = Path.Combine(data, "levels", "Level-1.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level))!;
        json["finish"]!["position"] = new System.Text.Json.Nodes.JsonArray(0, 0, 9);
        File.WriteAllText(level, json.ToJsonString());

        string shot = Path.Combine(_folder, "won.png");
        var r = ProgramRunner.Run(new[] { "--autoplay", "--until-end", "--summary", "--data", data, "--screenshot", shot, "--prefs", Path.Combine(_folder, "won.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Contains("\"completed\":true", r.Stdout);
        var frame = FramePixels.Load(shot);
        Assert.True(frame.DistinctColours() > 20, "the picture is blank");
        // The win popup sits in the middle; above and below it the level shows, greyed. The popup
        // itself is the interface, drawn after the grading, so it keeps its colours.
        int fifth = frame.Height / 5;
        int top = frame.MaxChannelSpread(0, fifth), bottom = frame.MaxChannelSpread(frame.Height - fifth, frame.Height);
        Assert.True(top <= 6 && bottom <= 6, $"the level is not grey: channels differ by up to {top} at the top and {bottom} at the bottom");
        Assert.True(frame.MaxChannelSpread(2 * fifth, 3 * fifth) > 60, "the win popup over the grey level should keep its colours");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_said_and_costs_the_exit_code_but_not_the_summary()
    {
        string blocker = Path.Combine(_folder, "a-file");
        File.WriteAllText(blocker, "");
        string shot = Path.Combine(blocker, "shot.png");
        var r = ProgramRunner.Run(new[] { "--frames", "10", "--summary", "--screenshot", shot, "--prefs", Path.Combine(_folder, "p.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith($"crossblade: the screenshot could not be written to {shot}: ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", r.Stderr);
        // raylib may say something about the sound device on standard output first.
        using var summary = System.Text.Json.JsonDocument.Parse(r.Stdout.Trim().Split('\n')[^1]);
        Assert.Equal(10, summary.RootElement.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void A_screenshot_replaces_an_old_file_whole_by_renaming_a_new_one_over_it()
    {
        string shot = Path.Combine(_folder, "again.png");
        File.WriteAllText(shot, "an older picture");
        // A second name for the old file: written in place it would change too; replaced, it keeps the old bytes.
        HostileFiles.HardLinkTo(Path.Combine(_folder, "older.png"), shot);
        var r = ProgramRunner.Run(new[] { "--frames", "10", "--screenshot", shot, "--prefs", Path.Combine(_folder, "p.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal("an older picture", File.ReadAllText(Path.Combine(_folder, "older.png")));
        Assert.Equal((576, 1024), (FramePixels.Load(shot).Width, FramePixels.Load(shot).Height));
        Assert.DoesNotContain(Directory.GetFiles(_folder), f => f.Contains(".tmp", StringComparison.Ordinal));
    }

    private FramePixels Shot(string name, params string[] extra)
    {
        string shot = Path.Combine(_folder, name);
        var args = new List<string> { "--frames", "20", "--level", "2", "--screenshot", shot, "--prefs", Path.Combine(_folder, name + ".json") };
        args.AddRange(extra);
        var r = ProgramRunner.Run(args, new Dictionary<string, string> { ["DISPLAY"] = _screen.Display });
        Assert.True(r.ExitCode == 0, r.Stderr);
        return FramePixels.Load(shot);
    }

    public void Dispose()
    {
        _screen.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
