using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Platform.Navigation;

namespace Crossblade.Bench;

/// <summary>
/// One path query across level 3, from the player's start to the reach-target point: three road
/// segments and the two jump links between them, on the mesh the game builds from the level file.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBenchmark
{
    private NavMesh _mesh = null!;
    private NavMeshPath _path = null!;
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup]
    public void Setup()
    {
        var problems = new List<DataProblem>();
        string file = Path.Combine(AppContext.BaseDirectory, "data", "levels", "Level-3.json");
        var level = LevelFile.Read(file, "levels/Level-3.json", problems, 3)
            ?? throw new InvalidOperationException("Level 3 cannot be read: " + string.Join("; ", problems));
        _mesh = LevelTemplate.BuildNavMesh(level);
        _path = new NavMeshPath();
        _from = level.Start.Position;
        _to = level.ReachTarget.Position;
        // The first query grows the path's lists; the measured ones reuse them.
        if (!_mesh.CalculatePath(_from, _to, _path) || _path.LinkCount != 2)
            throw new InvalidOperationException("Level 3 has no path over its two jump links.");
    }

    [Benchmark]
    public bool StartToReachTarget() => _mesh.CalculatePath(_from, _to, _path);
}
