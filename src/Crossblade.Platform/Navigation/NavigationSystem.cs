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
    private readonly AvoidanceNeighbours _neighbours = new();
    private readonly List<int> _near = new();
    // How far each agent has been pushed so far in this separation pass.
    private float[] _pushed = Array.Empty<float>();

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
        AvoidAll();
        for (int i = 0; i < count; i++) _agents[i].Move(dt);
        if (dt > 0f) Separate();
        for (int i = 0; i < count; i++) _agents[i].Commit(dt);
    }

    private void AvoidAll()
    {
        int count = _agents.Count;
        if (count >= AvoidanceCellsFrom)
        {
            _neighbours.BuildForSteering(_agents, NavMeshAgent.Horizon);
            if (_neighbours.IsReady)
            {
                for (int i = 0; i < count; i++)
                {
                    // One that cannot give way looks at nobody.
                    if (_agents[i].CanGiveWay) _neighbours.Near(i, _near);
                    _agents[i].Avoid(_agents, _near);
                }
                return;
            }
        }
        for (int i = 0; i < count; i++) _agents[i].Avoid(_agents);
    }

    /// <summary>
    /// How far, as a share of the widest agent's radius, agents may be pushed apart in one pass before
    /// it goes on over every pair: wider cells for fewer such passes (tests narrow it to force them).
    /// </summary>
    internal float SeparationMarginShare { get; set; } = 0.5f;

    /// <summary>From this many agents on, each looks only at those in the cells round it (few agents are quicker to look at all).</summary>
    internal int AvoidanceCellsFrom { get; set; } = 24;

    /// <summary>
    /// Agents that still overlap after their moves are pushed apart, the yielding one the most, pair
    /// by pair in list order, each pair as it stands after the pushes before it. In a crowd each
    /// agent meets only those in the cells round it; once any push has taken an agent farther than
    /// the cells allow for, the rest of the pass meets every pair, so the pushes are always the same.
    /// </summary>
    private void Separate()
    {
        int count = _agents.Count;
        bool byCells = false;
        if (count >= AvoidanceCellsFrom)
        {
            _neighbours.BuildForSeparation(_agents, SeparationMarginShare);
            byCells = _neighbours.IsReady;
        }
        if (byCells)
        {
            if (_pushed.Length < count) _pushed = new float[Math.Max(count, 2 * _pushed.Length)];
            Array.Clear(_pushed, 0, count);
        }
        float margin = _neighbours.Margin;
        for (int i = 0; i < count; i++)
        {
            var a = _agents[i];
            if (!a.IsObstacle) continue;
            if (byCells)
            {
                _neighbours.Near(i, _near, laterOnly: true);
                int n = 0;
                for (; n < _near.Count; n++)
                {
                    int j = _near[n];
                    if (!SeparatePair(a, _agents[j], i, j, margin)) continue;
                    // Pushed beyond what the cells hold: every pair from here on.
                    byCells = false;
                    for (int k = j + 1; k < count; k++) SeparatePair(a, _agents[k], i, k, margin);
                    break;
                }
                continue;
            }
            for (int j = i + 1; j < count; j++) SeparatePair(a, _agents[j], i, j, margin);
        }
    }

    /// <summary>Pushes one pair apart if they overlap; true when a push took either farther from where the pass began than <paramref name="margin"/>.</summary>
    private bool SeparatePair(NavMeshAgent a, NavMeshAgent b, int indexA, int indexB, float margin)
    {
        if (!b.IsObstacle || !ReferenceEquals(a.Mesh, b.Mesh)) return false;
        float shareA = a.ShareWith(b), shareB = b.ShareWith(a);
        if (shareA + shareB <= 0f) return false;
        var pa = a.PlannedPosition;
        var pb = b.PlannedPosition;
        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
        float distance = MathF.Sqrt(dx * dx + dz * dz);
        float reach = a.Radius + b.Radius;
        if (distance >= reach) return false;
        var away = distance > 1e-5f ? new Vector3(dx / distance, 0f, dz / distance) : Vector3.UnitX;
        float overlap = reach - distance;
        if (shareA > 0f) a.PushAside(-away * (overlap * shareA));
        if (shareB > 0f) b.PushAside(away * (overlap * shareB));
        if (indexA >= _pushed.Length || indexB >= _pushed.Length) return false;
        _pushed[indexA] += DistanceXz(pa, a.PlannedPosition);
        _pushed[indexB] += DistanceXz(pb, b.PlannedPosition);
        return !(_pushed[indexA] <= margin) || !(_pushed[indexB] <= margin);
    }

    private static float DistanceXz(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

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
