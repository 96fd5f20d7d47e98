using System.Numerics;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Navigation;

/// <summary>Small meshes and a headless engine with agents on them.</summary>
public static class NavWorld
{
    /// <summary>A mesh of flat rectangles (minX, minZ, maxX, maxZ) at height 0.</summary>
    public static NavMesh Rectangles(params (float minX, float minZ, float maxX, float maxZ)[] rectangles)
    {
        var data = new NavMeshData();
        foreach (var r in rectangles) data.AddRectangle(r.minX, r.minZ, r.maxX, r.maxZ);
        return new NavMesh(data);
    }

    /// <summary>An engine whose navigation system walks on <paramref name="mesh"/>.</summary>
    public static Engine With(NavMesh mesh)
    {
        var engine = TestEngine.Create();
        NavigationSystem.For(engine).SetMesh(mesh);
        return engine;
    }

    /// <summary>A live node at <paramref name="at"/> carrying an agent.</summary>
    public static NavMeshAgent Agent(this Engine engine, Vector3 at, Action<NavMeshAgent>? configure = null, string name = "Agent")
    {
        var node = engine.Scene.CreateNode(name);
        node.Position = at;
        var agent = new NavMeshAgent();
        configure?.Invoke(agent);
        return node.AddComponent(agent);
    }

    /// <summary>Steps until the agent has arrived (no path pending, within 0.01 of the end), failing after <paramref name="limit"/> frames.</summary>
    public static int RunUntilArrived(this Engine engine, NavMeshAgent agent, int limit = 3000) =>
        engine.RunUntil(() => !agent.PathPending && agent.HasPath && agent.RemainingDistance < 0.01f && agent.Velocity.Length() < 1e-3f, limit);

    public static float DistanceXz(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
