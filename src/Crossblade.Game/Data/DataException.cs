namespace Crossblade.Game.Data;

/// <summary>Authored content that cannot be used; carries every problem found.</summary>
public sealed class DataException : Exception
{
    public DataException(IReadOnlyList<DataProblem> problems)
        : base(problems.Count == 1 ? problems[0].ToString() : $"{problems.Count} problems in the game data:{Environment.NewLine}" + string.Join(Environment.NewLine, problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<DataProblem> Problems { get; }
}
