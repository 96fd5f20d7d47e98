/*
 * Starts real Xvfb processes and plain Unix sockets to check when VirtualScreen.TryStart and
 * XGreeting.Answers accept a display as usable. One test occupies a number before TryStart asks
 * for it; the other sets a silent socket and one that hangs up against a server that has come up.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>The virtual screen the window tests start must be their own: another test run's server may stop under them.</summary>
[Collection(DisplayCollection.Name)]
public sealed class VirtualScreenTests
{
    [Fact]
    public void A_display_number_another_server_took_first_is_not_counted_as_ours()
    {
        // Numbers from 600 lie outside the ranges VirtualScreen searches (91 to 160 and 161 to
        // 260), so this server takes none of theirs.
        int n = Enumerable.Range(600, 100).First(d => !File.Exists($"/tmp/.X{d}-lock") && !File.Exists($"/tmp/.X11-unix/X{d}"));
        using var other = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 320x240x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        try
        {
            // The socket file must exist before TryStart runs, or the second server could win the
            // number.
            var watch = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && watch.Elapsed < TimeSpan.FromSeconds(30) && !other.HasExited) Thread.Sleep(20);
            Assert.True(File.Exists($"/tmp/.X11-unix/X{n}"), $"the other server on :{n} did not come up");

            var failures = new List<string>();
            using var ours = VirtualScreen.TryStart(n, failures);
            Assert.Null(ours);
            // TryStart may see its own server exit or find another process id in the lock file;
            // both messages contain the number.
            Assert.Contains(failures, f => f.Contains($":{n}"));
            Assert.False(other.HasExited, "the other run's server must be left running");
        }
        finally
        {
            // Politely, so that it removes its lock file and the number stays free.
            using (var stop = Process.Start("kill", new[] { "-TERM", other.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) stop.WaitForExit();
            if (!other.WaitForExit(5000)) other.Kill();
        }
    }

    [Fact]
    public void A_server_counts_as_started_only_once_it_answers_a_client()
    {
        // The leading NUL in the socket names below selects Linux's abstract namespace, which
        // leaves no file behind.
        if (!OperatingSystem.IsLinux()) return;
        // Listening but not yet serving, as a server still starting its screen: connections wait unanswered.
        string silentPath = "\0crossblade-silent-x-" + Environment.ProcessId;
        using (var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
        {
            silent.Bind(new UnixDomainSocketEndPoint(silentPath));
            // Nothing accepts: the connection waits in the backlog, so Answers connects and sends,
            // then its receive times out after 2000 ms and gives false.
            silent.Listen(4);
            Assert.False(XGreeting.Answers(silentPath), "a socket that never answers");
        }
        using (var closing = NotAnXServer.Listen())
            Assert.False(XGreeting.Answers("\0/tmp/.X11-unix/X" + closing.Display.TrimStart(':')), "a socket that hangs up");
        // Leaves DISPLAY alone, both here and on disposal.
        using var screen = VirtualScreen.StartSeparate("");
        Assert.True(XGreeting.Answers("/tmp/.X11-unix/X" + screen.Display.TrimStart(':')), "a started Xvfb");
    }
}
