using System.Globalization;

namespace Crossblade.Platform.Diagnostics;

/// <summary>One line of the log file: "2026-03-01T09:15:02.041Z INFO  text", the time always in UTC.</summary>
public static class LogLine
{
    public static string Format(DateTime time, LogLevel level, string text) => Time(time) + " " + Name(level).PadRight(5) + " " + text;

    /// <summary>The time as ISO 8601 in UTC, to the millisecond.</summary>
    public static string Time(DateTime time) => time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static string Name(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO",
        LogLevel.Warn => "WARN",
        _ => "ERROR",
    };
}
