using Crossblade.Game.Content;
using Crossblade.Game.Data;

namespace Crossblade.Game.Tests.Fixtures;

/// <summary>The shipped level files as the game reads them, and the same levels set in another place.</summary>
internal static class ShippedLevels
{
    /// <summary>Shipped level <paramref name="n"/>, which must read without a problem.</summary>
    public static LevelData Read(int n)
    {
        var problems = new List<DataProblem>();
        var data = LevelFile.Read(Path.Combine(TestData.ShippedData, "levels", $"Level-{n}.json"), $"Level-{n}.json", problems, n);
        Assert.Empty(problems);
        return data!;
    }

    /// <summary>The same level set in another place (or none), under another number if given, everything else as read.</summary>
    public static LevelData Themed(LevelData data, string? theme, int? number = null)
    {
        var copy = new LevelData
        {
            Level = number ?? data.Level,
            Theme = theme,
            JumpMotion = data.JumpMotion,
            Start = data.Start,
            ReachTarget = data.ReachTarget,
            Finish = data.Finish,
        };
        copy.SpawnCentres.AddRange(data.SpawnCentres);
        copy.Waves.AddRange(data.Waves);
        copy.Gates.AddRange(data.Gates);
        copy.Ground.AddRange(data.Ground);
        copy.Props.AddRange(data.Props);
        copy.JumpLinks.AddRange(data.JumpLinks);
        return copy;
    }
}
