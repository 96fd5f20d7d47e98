namespace Crossblade.Platform.Diagnostics;

/// <summary>How much a log line matters; written into every line of the log file.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warn,
    Error,
}
