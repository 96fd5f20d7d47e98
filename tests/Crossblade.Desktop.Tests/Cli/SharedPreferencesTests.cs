using System.Diagnostics;
using System.Text.Json;
using Crossblade.Desktop.Tests.Fixtures;

namespace Crossblade.Desktop.Tests.Cli;

/// <summary>Two games started on one preferences file, as a player with two windows open does.</summary>
public sealed class SharedPreferencesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "crossblade-shared-" + Guid.NewGuid().ToString("N"));

    public SharedPreferencesTests() => Directory.CreateDirectory(_folder);

    private string Prefs => Path.Combine(_folder, "preferences.json");

    [Fact]
    public async Task A_second_game_on_the_same_file_says_so_at_once_and_keeps_its_progress_in_memory()
    {
        // The kernel's list of locks is read to know when the first game holds its own.
        if (!OperatingSystem.IsLinux()) return;
        // An installation past its first launch: the first game, too, has nothing of its own to store.
        const string progress = "{ \"Money\": 40, \"Level\": 2, \"SoundHint\": 1 }";
        File.WriteAllText(Prefs, progress);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramRunner.ProgramPath, "--headless", "--frames", "100000000", "--prefs", Prefs }) info.ArgumentList.Add(a);
        info.Environment["XDG_STATE_HOME"] = Path.Combine(_folder, "data-home");
        using var first = Process.Start(info)!;
        var firstErr = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        try
        {
            await WaitUntilLocked(first);
            var second = await ProgramRunner.RunAsync(new[] { "--headless", "--frames", "3", "--level", "5", "--summary", "--prefs", Prefs });
            Assert.True(second.ExitCode == 0, second.Stderr);
            // One line says so; the only other is the run's own start.
            string line = Assert.Single(second.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith(ProgramRunner.ReadyLine, StringComparison.Ordinal));
            Assert.Equal($"Preferences file {Prefs} is in use by another Crossblade that is running; this game reads it but keeps its own progress in memory only.", line);
            using var summary = JsonDocument.Parse(second.Stdout.Trim());
            Assert.Equal(5, summary.RootElement.GetProperty("storedLevel").GetInt32());
            Assert.Equal(40, summary.RootElement.GetProperty("money").GetInt32());
            Assert.Equal(progress, File.ReadAllText(Prefs));
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
        }
        Assert.DoesNotContain("in use", await firstErr);

        // The lock ends with its game, however that game ended.
        var third = await ProgramRunner.RunAsync(new[] { "--headless", "--frames", "1", "--level", "6", "--prefs", Prefs });
        Assert.True(third.ExitCode == 0, third.Stderr);
        Assert.DoesNotContain("in use", third.Stderr);
        Assert.Contains("\"Level\": 6", File.ReadAllText(Prefs));
    }

    // Read from the kernel's list of locks: trying to take the lock to see whether it is held
    // could itself keep the first game from taking it.
    private static async Task WaitUntilLocked(Process game)
    {
        string pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (!File.ReadLines("/proc/locks").Any(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, "FLOCK", _, "WRITE", var holder, ..] && holder == pid))
        {
            Assert.False(game.HasExited, "the first game ended before it took the lock");
            await Task.Delay(50, guard.Token);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
