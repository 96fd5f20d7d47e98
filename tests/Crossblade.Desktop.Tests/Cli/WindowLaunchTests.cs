using Crossblade.Desktop.Running;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>
/// A window launch, which opens its window while the game is built beside it: its phases are
/// logged in the order they end, and data that cannot be used is told as before.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowLaunchTests : IDisposable
{
    private readonly VirtualScreen _screen = VirtualScreen.EnsureDisplay();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-launch-" + Guid.NewGuid().ToString("N"));

    public WindowLaunchTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void Every_phase_of_a_window_launch_is_logged_once_and_the_first_frame_comes_last()
    {
        var r = ProgramRunner.Run(new[] { "--frames", "5", "--prefs", Path.Combine(_folder, "p.json") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display, ["XDG_DATA_HOME"] = _folder });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var phases = File.ReadAllLines(Path.Combine(_folder, "crossblade", "crossblade.log"))
            .Where(l => l.StartsWith(StartupTimer.Prefix, StringComparison.Ordinal))
            .Select(l => l[StartupTimer.Prefix.Length..l.IndexOf(" took ", StringComparison.Ordinal)])
            .ToList();
        Assert.Equal(new[] { "art painted", "data read", "first frame", "runtime start to Main", "scene built", "shaders", "window open" }, phases.Order(StringComparer.Ordinal));
        Assert.Equal("runtime start to Main", phases[0]);
        Assert.Equal("first frame", phases[^1]);
        // Each thread's own phases keep their order, however the two run beside each other.
        Assert.True(phases.IndexOf("window open") < phases.IndexOf("shaders"));
        Assert.True(phases.IndexOf("data read") < phases.IndexOf("art painted") && phases.IndexOf("art painted") < phases.IndexOf("scene built"));
    }

    [Fact]
    public void Unusable_data_is_told_and_the_window_opened_beside_it_closes_again()
    {
        var r = ProgramRunner.Run(new[] { "--frames", "5", "--prefs", Path.Combine(_folder, "p.json"), "--data", Path.Combine(_folder, "no-such-data") },
            new Dictionary<string, string> { ["DISPLAY"] = _screen.Display, ["XDG_DATA_HOME"] = _folder });
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("the game data cannot be used", r.Stderr);
        Assert.Contains("the data folder does not exist", r.Stderr);
        Assert.DoesNotContain(ProgramRunner.ReadyLine, r.Stderr);
    }

    public void Dispose()
    {
        _screen.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
