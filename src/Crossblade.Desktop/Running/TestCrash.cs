namespace Crossblade.Desktop.Running;

/// <summary>
/// A crash on purpose, so that tests (and a maintainer checking a build) can see the crash report
/// made. CROSSBLADE_TEST_CRASH=frame:N throws in the frame loop once frame N has been played;
/// thread:N throws on a thread of its own then, as a fault off the main thread would.
/// </summary>
public static class TestCrash
{
    public const string Variable = "CROSSBLADE_TEST_CRASH";

    /// <summary>Seconds a crash's message stays in the window when nothing is pressed, for a test that presses.</summary>
    public const string HoldVariable = "CROSSBLADE_TEST_CRASH_HOLD";

    /// <summary>How long a crash's message stays up: <paramref name="usual"/>, unless <see cref="HoldVariable"/> says otherwise.</summary>
    public static double HoldSeconds(double usual) =>
        double.TryParse(Environment.GetEnvironmentVariable(HoldVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double seconds) && seconds >= 0
            ? seconds
            : usual;

    private static readonly (string Kind, long Frame) s_asked = Parse(Environment.GetEnvironmentVariable(Variable));

    internal static (string Kind, long Frame) Parse(string? value)
    {
        if (string.IsNullOrEmpty(value)) return ("", -1);
        int colon = value.IndexOf(':');
        if (colon < 0 || !long.TryParse(value.AsSpan(colon + 1), out long frame) || frame < 0) return ("", -1);
        string kind = value[..colon];
        return kind is "frame" or "thread" ? (kind, frame) : ("", -1);
    }

    /// <summary>Called after each frame's step; throws (or starts the throwing thread) at the frame asked for.</summary>
    public static void AfterFrame(long frame)
    {
        if (frame != s_asked.Frame) return;
        string message = $"A crash asked for by {Variable}={s_asked.Kind}:{s_asked.Frame}, after frame {frame}.";
        if (s_asked.Kind == "frame") throw new TestCrashException(message);
        var thread = new Thread(() => throw new TestCrashException(message)) { IsBackground = true, Name = "test crash" };
        thread.Start();
        thread.Join();
    }
}

/// <summary>The exception <see cref="TestCrash"/> throws; nothing catches it on purpose.</summary>
public sealed class TestCrashException(string message) : Exception(message);
