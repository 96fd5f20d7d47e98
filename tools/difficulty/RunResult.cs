using System.Text.Json;

namespace Crossblade.Difficulty;

/// <summary>How one headless run ended, read from the summary line the game prints at its end.</summary>
internal readonly record struct RunResult(bool Won, string? Problem)
{
    public bool IsError => Problem != null;

    public static RunResult Error(string problem) => new(false, problem);

    /// <summary>
    /// Reads the run's standard output: its last line that starts with "{" is the summary. A win is
    /// the outcome "Completed" with no revive (the built-in player never revives, but a summary
    /// that counts revives is honoured). Anything else that parses is a loss; no summary, or one
    /// without an outcome, is an error, never a loss, so a broken build cannot pass as a hard level.
    /// </summary>
    public static RunResult FromOutput(string stdout)
    {
        string? summary = null;
        foreach (var line in stdout.Split('\n'))
        {
            var trimmed = line.Trim();
            if (trimmed.StartsWith('{')) summary = trimmed;
        }
        if (summary == null) return Error("the run printed no summary");
        try
        {
            using var doc = JsonDocument.Parse(summary);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("outcome", out var outcome) || outcome.ValueKind != JsonValueKind.String)
                return Error("the summary has no outcome");
            int revives = 0;
            if (root.TryGetProperty("revives", out var r) && r.ValueKind == JsonValueKind.Number) revives = r.GetInt32();
            return outcome.GetString() switch
            {
                "Completed" => new RunResult(revives == 0, null),
                "Failed" => new RunResult(false, null),
                var other => Error($"the run did not end (outcome \"{other}\")"),
            };
        }
        catch (JsonException e)
        {
            return Error("the summary is not JSON: " + e.Message);
        }
    }
}
