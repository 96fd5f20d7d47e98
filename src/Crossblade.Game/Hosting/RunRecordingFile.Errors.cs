using System.Text;
using System.Text.Json;

namespace Crossblade.Game.Hosting;

// What a file that is not a usable recording is told: the messages, where the text stops, and text
// from the file cut short before it is shown.
public static partial class RunRecordingFile
{
    private static ReplayFormatException InFrame(int frame, string message) =>
        new($"Frame {frame} {message}", frame);

    private static ReplayFormatException Truncated(int frame) =>
        new($"The file ends in frame {frame}, before the recording does; it may have been cut off.", frame);

    private static ReplayFormatException NotARecording(string? format) => format == null
        ? new ReplayFormatException($"The file is not a recording: it does not start with \"format\": \"{RunRecording.FormatTag}\".")
        : new ReplayFormatException($"The file is not a recording: its format is \"{Shorten(format)}\", not \"{RunRecording.FormatTag}\".");

    private static ReplayFormatException NotJson(JsonException e, ReadOnlySpan<byte> utf8) => IsAtEnd(e, utf8)
        ? new ReplayFormatException("The file ends before the recording does; it may have been cut off.", null, e)
        : new ReplayFormatException($"The file is not valid JSON: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}", null, e);

    private static ReplayFormatException TooLarge(long size, long limit, bool atLeast = false) =>
        new($"The file is {(atLeast ? "more than " : "")}{Megabytes(atLeast ? limit : size)}; a recording is at most {Megabytes(limit)}.");

    private static string Megabytes(long bytes) => bytes >= 1024 * 1024
        ? $"{bytes / (1024.0 * 1024.0):0.#} MB"
        : $"{bytes} bytes";

    // The reader stopped at the very end of the text (nothing but blanks after where it stopped).
    private static bool IsAtEnd(JsonException e, ReadOnlySpan<byte> utf8)
    {
        if (e.LineNumber is not long line || e.BytePositionInLine is not long column) return false;
        int start = 0;
        for (long l = 0; l < line && start < utf8.Length; l++)
        {
            int next = utf8[start..].IndexOf((byte)'\n');
            if (next < 0) return false;
            start += next + 1;
        }
        long at = start + column;
        return at >= utf8.Length || IsBlank(utf8[(int)at..]);
    }

    private static bool IsBlank(ReadOnlySpan<byte> utf8)
    {
        foreach (byte b in utf8)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        string first = end < 0 ? message.TrimEnd('.') : message[..end];
        int path = first.IndexOf(" Path:", StringComparison.Ordinal);
        return path < 0 ? first : first[..path].TrimEnd('.');
    }

    private static string Capitalise(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // Text from the file is shown in messages, never used: long or odd values are cut short.
    private static string Shorten(string s)
    {
        var clean = new StringBuilder();
        foreach (char c in s)
        {
            if (clean.Length == 40) return clean + "…";
            clean.Append(char.IsControl(c) ? '?' : c);
        }
        return clean.ToString();
    }
}
