namespace Crossblade.Difficulty;

/// <summary>One level's runs: how many were won, how many ended (won or lost), how many broke.</summary>
internal sealed record LevelTally(int Level, int Wins, int Runs, int Errors)
{
    /// <summary>Won runs over ended runs, 0 to 1; NaN when no run ended.</summary>
    public double WinRate => Runs > 0 ? (double)Wins / Runs : double.NaN;
}
