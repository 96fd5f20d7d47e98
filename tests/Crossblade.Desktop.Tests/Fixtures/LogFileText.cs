namespace Crossblade.Desktop.Tests.Fixtures;

/// <summary>Reads the game's log file as its texts, without each line's time and level.</summary>
public static class LogFileText
{
    // "2026-03-01T12:00:05.042Z INFO  " comes before each text.
    private const int PrefixLength = 31;

    public static string[] Of(string path) => File.ReadAllLines(path).Select(l => l.Length >= PrefixLength ? l[PrefixLength..] : l).ToArray();
}
