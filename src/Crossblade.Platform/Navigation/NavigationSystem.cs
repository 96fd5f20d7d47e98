using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// The navigation of one engine: the scene's mesh and its agents. Made on first use with
/// <see cref="For"/>; runs in <see cref="FramePhase.AfterUpdate"/>, after the updates, timed
/// sequences and tweens of the frame, so a destination set in an update is planned and walked in
/// the same frame. A level hands its mesh over with <see cref="SetMesh"/>; unloading the scene
/// forgets the mesh and every agent.
/// </summary>
/// <remarks>
/// Each phase runs its agents in steps, each step for every agent before the next: follow the
/// mesh and the node and plan the paths asked for; the velocity each path asks for; turning aside
/// from agents about to collide (seeing the others' wanted velocities of this frame, so the order of
/// the agents does not matter); the move over the mesh; pushing apart agents that still overlap;
/// and last the node's new position and heading.
/// </remarks>
public sealed class NavigationSystem : IFrameSystem
{
    private static readonly Color EdgeColor = new(0.2f, 0.85f, 1f);
    private static readonly Color PortalColor = new(0.2f, 0.55f, 0.75f, 0.5f);
    private static readonly Color LinkColor = new(1f, 0.6f, 0.1f);
    private static readonly Color LooseLinkColor = new(1f, 0.15f, 0.15f);
    private static readonly Color PathColor = new(1f, 1f, 0.25f);
    // Lines float this high over the mesh so that the ground does not hide them.
    private const float DrawLift = 0.05f;
    private const int LinkArcSegments = 12;

    private readonly List<NavMeshAgent> _agents = new();

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>The mesh the agents walk on; null before a level has set one.</summary>
    public NavMesh? Mesh { get; private set; }

    /// <summary>The enabled agents, in the order they were enabled.</summary>
    internal IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>The engine's navigation system, made and added to the frame on first use.</summary>
    public static NavigationSystem For(Engine engine)
    {
        var system = engine.GetSystem<NavigationSystem>();
        if (system == null)
        {
            system = new NavigationSystem();
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>
    /// Makes <paramref name="mesh"/> the one the agents walk on (null: none). From the next phase every
    /// agent is placed on it again from where its node is and plans its destination anew.
    /// </summary>
    public void SetMesh(NavMesh? mesh) => Mesh = mesh;

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    public void Run(Engine engine)
    {
        float dt = engine.Clock.DeltaTime;
        var mesh = Mesh;
        int count = _agents.Count;
        for (int i = 0; i < count; i++) _agents[i].Prepare(mesh);
        for (int i = 0; i < count; i++) _agents[i].Steer();
        for (int i = 0; i < count; i++) _agents[i].Avoid(_agents);
        for (int i = 0; i < count; i++) _agents[i].Move(dt);
        if (dt > 0f) Separate();
        for (int i = 0; i < count; i++) _agents[i].Commit(dt);
    }

    /// <summary>Agents that still overlap after their moves are pushed apart, the yielding one the most.</summary>
    private void Separate()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.IsObstacle) continue;
            for (int j = i + 1; j < _agents.Count; j++)
            {
                var b = _agents[j];
                if (!b.IsObstacle || !ReferenceEquals(a.Mesh, b.Mesh)) continue;
                float shareA = a.ShareWith(b), shareB = b.ShareWith(a);
                if (shareA + shareB <= 0f) continue;
                var pa = a.PlannedPosition;
                var pb = b.PlannedPosition;
                float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                float distance = MathF.Sqrt(dx * dx + dz * dz);
                float reach = a.Radius + b.Radius;
                if (distance >= reach) continue;
                var away = distance > 1e-5f ? new Vector3(dx / distance, 0f, dz / distance) : Vector3.UnitX;
                float overlap = reach - distance;
                if (shareA > 0f) a.PushAside(-away * (overlap * shareA));
                if (shareB > 0f) b.PushAside(away * (overlap * shareB));
            }
        }
    }

    public void OnSceneUnloaded()
    {
        Mesh = null;
        for (int i = 0; i < _agents.Count; i++) _agents[i].Forget();
        _agents.Clear();
    }

    /// <summary>
    /// Draws the mesh's polygon edges (rims bright, portals dim), its jump links as arcs (red when an
    /// end finds no polygon) and every agent's path ahead. Reads only; call it after the frame.
    /// </summary>
    public void DebugDraw(INavigationDebugDraw draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        var lift = new Vector3(0f, DrawLift, 0f);
        var mesh = Mesh;
        if (mesh != null)
        {
            for (int p = 0; p < mesh.PolygonCount; p++)
            {
                int n = mesh.GetVertexCount(p);
                for (int i = 0; i < n; i++)
                {
                    var a = mesh.GetVertex(p, i) + lift;
                    var b = mesh.GetVertex(p, (i + 1) % n) + lift;
                    draw.DrawLine(a, b, mesh.IsEdgeJoined(p, i) ? PortalColor : EdgeColor);
                }
            }
            for (int l = 0; l < mesh.LinkCount; l++)
            {
                var link = mesh.Links[l];
                bool joined = mesh.LinkStartPolygon(l) >= 0 && mesh.LinkEndPolygon(l) >= 0;
                var start = joined ? mesh.LinkStartOnMesh(l) : link.Start;
                var end = joined ? mesh.LinkEndOnMesh(l) : link.End;
                float height = 0.25f + 0.25f * Vector3.Distance(start, end);
                var previous = start + lift;
                for (int s = 1; s <= LinkArcSegments; s++)
                {
                    float t = s / (float)LinkArcSegments;
                    var point = Vector3.Lerp(start, end, t) + new Vector3(0f, 4f * height * t * (1f - t), 0f) + lift;
                    draw.DrawLine(previous, point, joined ? LinkColor : LooseLinkColor);
                    previous = point;
                }
            }
        }
        for (int i = 0; i < _agents.Count; i++)
        {
            var corners = _agents[i].Corners;
            for (int c = 1; c < corners.Count; c++) draw.DrawLine(corners[c - 1] + lift, corners[c] + lift, PathColor);
        }
    }
}
