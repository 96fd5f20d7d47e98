namespace Crossblade.Game.Data;

/// <summary>One thing wrong with an authored data file: which file, where in it, and what.</summary>
public sealed record DataProblem(string File, string Place, string Message)
{
    public override string ToString() => string.IsNullOrEmpty(Place) ? $"{File}: {Message}" : $"{File}: {Place}: {Message}";
}
