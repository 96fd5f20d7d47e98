/*
 * Drives NavMeshAgents over small hand-made meshes, one fixed frame at a time, and checks where
 * they stand, how fast they move and what they report. A typical test builds a mesh, hands it to
 * the engine's NavigationSystem, adds agents, sets destinations and steps the engine. Destinations
 * only take effect in the navigation phase of a step, so most checks on paths need at least one
 * step after the order. Many tests also step once before they record a position, since the first
 * step is what places an agent on the mesh.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;
using static Crossblade.Platform.Tests.Navigation.NavWorld;

namespace Crossblade.Platform.Tests.Navigation;

/// <summary>Agents walking the mesh: paths, links, stops, knocks and each other.</summary>
public class NavMeshAgentTests
{
    private const float Dt = TestEngine.Frame;

    /// <summary>Two islands, z 0..4 at height 0 and z 6..10 at height 1, joined only by a link at x = 2.</summary>
    private static (NavMesh mesh, OffMeshLink link, Node start, Node end) Islands(Engine? engine = null, bool withLink = true)
    {
        // The islands share no edge: 2 m of gap and 1 m of height lie between them, so a path can
        // only cross by the link.
        var data = new NavMeshData();
        data.AddRectangle(0, 0, 4, 4);
        data.AddRectangle(0, 6, 4, 10, 1f);
        Node? startNode = null, endNode = null;
        // Nodes need a scene to live in, so without an engine the link is made without them.
        if (engine != null)
        {
            startNode = engine.Scene.CreateNode("Start");
            startNode.Position = new Vector3(2, 0, 3.5f);
            endNode = engine.Scene.CreateNode("End");
            endNode.Position = new Vector3(2, 1, 6.5f);
        }
        var link = withLink ? data.AddLink(new Vector3(2, 0, 3.5f), new Vector3(2, 1, 6.5f), startNode: startNode, endNode: endNode) : null;
        // The null-forgiving marks hide real nulls: the link is null without withLink, and both
        // nodes are null without an engine. Callers that leave these out must discard the values.
        return (new NavMesh(data), link!, startNode!, endNode!);
    }

    [Fact]
    public void An_agent_walks_to_its_destination_standing_on_the_mesh_and_facing_its_way()
    {
        var data = new NavMeshData();
        data.AddRectangle(0, 0, 4, 10);
        data.AddPolygon(new Vector3(0, 0, 10), new Vector3(0, 2, 20), new Vector3(4, 2, 20), new Vector3(4, 0, 10)); // a ramp up
        var mesh = new NavMesh(data);
        var engine = With(mesh);
        // The agent starts 0.7 above the ground, and the first step has to bring it down to the
        // mesh height plus its base offset of 0.25.
        var agent = engine.Agent(new Vector3(2, 0.7f, 1), a => { a.Speed = 3f; a.Acceleration = 10f; a.BaseOffset = 0.25f; });
        engine.Step(Dt);
        Assert.Equal(new Vector3(2, 0.25f, 1), agent.Node.Position); // placed on the mesh
        Assert.True(agent.SetDestination(new Vector3(2, 2, 19)));

        float fastest = 0f;
        int frames = 0;
        var last = agent.Node.Position;
        // The path is only planned in the next step, so the loop first waits for one to exist and
        // then for its length to run out.
        while (!(agent.HasPath && agent.RemainingDistance < 1e-3f))
        {
            engine.Step(Dt);
            Assert.True(++frames < 1000, "the agent did not arrive");
            var p = agent.Node.Position;
            Assert.True(mesh.TryGetHeight(p, out float ground));
            // The height is checked on each frame, so an agent cutting through or floating over
            // the foot of the ramp would fail.
            Assert.Equal(ground + 0.25f, p.Y, 1e-4f);
            fastest = MathF.Max(fastest, DistanceXz(last, p) / Dt);
            Near((p - last) / Dt, agent.Velocity); // the velocity is the step just taken
            last = p;
            // After one second of walking the node must have turned to face along +Z.
            if (frames == 60) Assert.True(Vector3.Dot(agent.Node.Forward, Vector3.UnitZ) > 0.99f);
        }
        // The ramp climbs 2 m over 10 m, so the ground at z = 19 is at 1.8, and the base offset
        // makes it 2.05. The destination's own height of 2 is not what counts.
        Near(new Vector3(2, 2.05f, 19), agent.Node.Position);
        Assert.True(fastest <= 3f + 1e-3f, $"walked at {fastest}");
        // The agent must also come close to its full speed, or one that crawls would pass the
        // upper limit.
        Assert.True(fastest > 2.9f);
        // 18 m seen from above at 3 m/s is 6 s, plus about 0.15 s each for speeding up and braking at 10 m/s².
        Assert.InRange(frames * Dt, 6.1f, 6.5f);
        engine.Run(10);
        // Once arrived it must stand exactly still, without creeping or swinging about the
        // destination.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Near(new Vector3(2, 2.05f, 19), agent.Node.Position);
    }

    [Fact]
    public void PathPending_is_true_from_SetDestination_until_the_next_navigation_step()
    {
        var engine = With(Rectangles((0, 0, 10, 10)));
        var agent = engine.Agent(new Vector3(1, 0, 1));
        engine.Step(Dt);
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        // Without a path the remaining distance is infinite, so a test such as "less than 0.01"
        // cannot take an agent that has no path for one that has arrived.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));

        // Setting the property must start a request just as SetDestination does.
        agent.Destination = new Vector3(8, 0, 8);
        Assert.True(agent.PathPending);
        Assert.Equal(new Vector3(8, 0, 8), agent.Destination);
        Assert.False(agent.HasPath); // planned in the navigation phase, not in the call
        engine.Step(Dt);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(8, 0, 8), agent.Corners[^1]);

        // A new destination while walking keeps the old path until the next phase.
        Assert.True(agent.SetDestination(new Vector3(1, 0, 9)));
        Assert.True(agent.PathPending);
        // The last corner still shows the old destination, while Destination and PathPending
        // already speak of the new one.
        Assert.Equal(new Vector3(8, 0, 8), agent.Corners[^1]);
        engine.Step(Dt);
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(1, 0, 9), agent.Corners[^1]);
    }

    [Fact]
    public void An_agent_that_does_not_cross_links_by_itself_waits_on_the_link_until_the_game_completes_it()
    {
        var engine = TestEngine.Create();
        var (mesh, link, startNode, endNode) = Islands(engine);
        NavigationSystem.For(engine).SetMesh(mesh);
        // Crossing is left to the game here, and the base offset of 0.1 tells node positions apart
        // from points on the mesh in the checks below.
        var agent = engine.Agent(new Vector3(1, 0, 1), a => { a.AutoTraverseOffMeshLink = false; a.BaseOffset = 0.1f; });
        agent.SetDestination(new Vector3(3, 1, 9));
        engine.Step(Dt);
        Assert.True(agent.HasPath);
        Near(new Vector3(2, 0, 3.5f), agent.Corners[1]); // straight to the link's start

        engine.RunUntil(() => agent.IsOnOffMeshLink, 600);
        Near(new Vector3(2, 0.1f, 3.5f), agent.Node.Position, 1e-4f);
        var data = agent.CurrentOffMeshLinkData;
        Assert.True(data.Valid);
        // The link's ends are given on the mesh, without the base offset that the node's own
        // position includes.
        Near(new Vector3(2, 0, 3.5f), data.StartPos, 1e-4f);
        Near(new Vector3(2, 1, 6.5f), data.EndPos, 1e-4f);
        Assert.Same(link, data.OffMeshLink);
        Assert.Same(startNode, data.OffMeshLink!.StartNode);
        Assert.Same(endNode, data.OffMeshLink.EndNode);

        // It stays, and leaves the node to the game: the game's moves are not undone.
        engine.Run(5);
        Assert.True(agent.IsOnOffMeshLink);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A point in mid-air over the gap: if the agent were still being placed on the mesh, the
        // next step would pull it away.
        agent.Node.Position = new Vector3(2, 1.8f, 5f);
        agent.SetDestination(new Vector3(1, 1, 9)); // the game may re-aim during the crossing
        engine.Run(3);
        Assert.True(agent.IsOnOffMeshLink);
        // The new request is taken up even while the agent waits on the link, though it must not
        // move the agent.
        Assert.False(agent.PathPending);
        Assert.Equal(new Vector3(2, 1.8f, 5f), agent.Node.Position);

        // Completing takes effect within the call: the checks below run without a step between.
        // The agent lands on the link's end, 1 + 0.1 high, wherever the game had left the node.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.False(agent.CurrentOffMeshLinkData.Valid);
        Near(new Vector3(2, 1.1f, 6.5f), agent.Node.Position, 1e-4f);
        engine.RunUntilArrived(agent);
        // It arrives at the destination set during the crossing, x = 1, and not at the first one,
        // x = 3.
        Near(new Vector3(1, 1.1f, 9), agent.Node.Position);
    }

    [Fact]
    public void An_agent_crosses_a_link_by_itself_when_allowed()
    {
        var engine = TestEngine.Create();
        var (mesh, _, _, _) = Islands();
        NavigationSystem.For(engine).SetMesh(mesh);
        var agent = engine.Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(3, 1, 9));
        int onLink = 0;
        // The condition runs once after each step, so it also serves to count the frames spent on
        // the link.
        engine.RunUntil(() =>
        {
            if (agent.IsOnOffMeshLink) onLink++;
            return agent.HasPath && agent.RemainingDistance < 1e-4f;
        }, 1200);
        // 3.2 m at 3.5 m/s is about 0.9 s or 54 frames. The wide range only rules out a jump
        // across and a crossing that hangs.
        Assert.InRange(onLink, 10, 200); // the crossing took frames: 3.2 m at 3.5 m/s
        Near(new Vector3(3, 1, 9), agent.Node.Position);
    }

    [Fact]
    public void An_agent_with_no_way_to_its_destination_stays_and_has_no_path()
    {
        var engine = TestEngine.Create();
        var (mesh, _, _, _) = Islands(withLink: false);
        NavigationSystem.For(engine).SetMesh(mesh);
        var agent = engine.Agent(new Vector3(1, 0, 1));
        engine.Step(Dt);
        var at = agent.Node.Position;
        // The order is accepted although no way exists. That only shows after planning, as a path
        // that is missing and no longer pending.
        Assert.True(agent.SetDestination(new Vector3(3, 1, 9)));
        engine.Run(60);
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.Equal(at, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Theory]
    [InlineData("stopped before it started", 0)]
    [InlineData("stopped while walking", 40)]
    public void A_stopped_agent_keeps_its_path_but_stands_still(string what, int walkFrames)
    {
        var engine = With(Rectangles((0, 0, 4, 30)));
        var agent = engine.Agent(new Vector3(2, 0, 1));
        agent.SetDestination(new Vector3(2, 0, 25));
        // The extra frame lets the path be planned, so even the row with 0 walking frames stops an
        // agent that already has one.
        engine.Run(walkFrames + 1);
        agent.IsStopped = true;
        agent.SetDestination(new Vector3(2, 0, 28)); // even with a fresh destination
        engine.Step(Dt);
        // The position is taken one step after the stop, and from there on it must not change by a
        // single bit.
        var at = agent.Node.Position;
        for (int i = 0; i < 60; i++)
        {
            engine.Step(Dt);
            Assert.True(at == agent.Node.Position, what);
            Assert.Equal(Vector3.Zero, agent.Velocity);
        }
        Assert.True(agent.HasPath);
        // The destination given while stopped has been planned, so stopping holds back the walking
        // and not the planning.
        Assert.Equal(new Vector3(2, 0, 28), agent.Corners[^1]);

        agent.IsStopped = false;
        engine.Step(Dt);
        // One frame after release the speed must still be small. An agent that kept its old speed
        // through the stop would fail.
        Assert.True(agent.Velocity.Length() < 0.2f); // it starts again from rest
        engine.RunUntilArrived(agent);
        Near(new Vector3(2, 0, 28), agent.Node.Position);
    }

    /// <summary>
    /// Knocks start from (3, 0, 7). The first two land on the mesh and the agent goes on from
    /// there; the third ends at (5.5, 0.4, 7), beyond the rim at x = 4, so it goes on from the
    /// nearest point, (4, 0, 7).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Knocks => new()
    {
        // The mesh: a lane x 0..2 and a lane x 2..4 side by side, z 0..20; the agent walks up the right lane.
        { "forwards along its lane", new Vector3(0, 0, 2f), new Vector3(3, 0, 9) },
        { "into the other lane, off its corridor", new Vector3(-2.5f, 0, 0), new Vector3(0.5f, 0, 7) },
        { "over the rim, off the mesh", new Vector3(2.5f, 0.4f, 0), new Vector3(4, 0, 7) },
    };

    [Theory]
    [MemberData(nameof(Knocks))]
    public void A_knocked_agent_carries_on_from_where_it_was_knocked_to(string what, Vector3 knock, Vector3 carriesOnFrom)
    {
        var engine = With(Rectangles((0, 0, 2, 20), (2, 0, 4, 20)));
        var agent = engine.Agent(new Vector3(3, 0, 1), a => a.Speed = 3f);
        agent.SetDestination(new Vector3(3, 0, 18));
        engine.RunUntil(() => agent.Node.Position.Z >= 7f, 600);
        // The position is set from z = 7 exactly, not from where the agent had got to, so the
        // expected points hold whatever frame it passed 7 in.
        agent.Node.Position = new Vector3(3, 0, 7) + knock;

        engine.Step(Dt);
        // The agent may already have walked on during this step, by at most 3 m/s · 1/60 s = 0.05
        // m.
        Assert.True(DistanceXz(carriesOnFrom, agent.Node.Position) <= 3f * Dt + 1e-3f,
            $"{what}: the agent is at {agent.Node.Position}, not near {carriesOnFrom}");
        Assert.Equal(0f, agent.Node.Position.Y, 1e-4f);
        Assert.True(agent.HasPath);
        engine.RunUntilArrived(agent);
        Near(new Vector3(3, 0, 18), agent.Node.Position);
    }

    /// <summary>
    /// The two numbers are the priorities of A and B, and the text names who has to step aside: the
    /// larger number, or both when they are equal.
    /// </summary>
    public static TheoryData<int, int, string> Priorities => new()
    {
        { 50, 60, "second" },
        { 70, 40, "first" },
        { 55, 55, "both" },
    };

    [Theory]
    [MemberData(nameof(Priorities))]
    public void Agents_walking_into_each_other_pass_and_the_larger_priority_number_gives_way(int first, int second, string yields)
    {
        var engine = With(Rectangles((-5, 0, 5, 20)));
        var a = engine.Agent(new Vector3(0, 0, 2), x => x.AvoidancePriority = first, "A");
        var b = engine.Agent(new Vector3(0, 0, 18), x => x.AvoidancePriority = second, "B");
        a.SetDestination(new Vector3(0, 0, 18));
        b.SetDestination(new Vector3(0, 0, 2));
        float asideA = 0f, asideB = 0f, closest = float.MaxValue;
        // Besides testing for arrival, the condition records on each frame how far each agent
        // strayed from the line x = 0 and how near they came.
        engine.RunUntil(() =>
        {
            asideA = MathF.Max(asideA, MathF.Abs(a.Node.Position.X));
            asideB = MathF.Max(asideB, MathF.Abs(b.Node.Position.X));
            closest = MathF.Min(closest, DistanceXz(a.Node.Position, b.Node.Position));
            return a.RemainingDistance < 0.01f && b.RemainingDistance < 0.01f;
        }, 1200);

        // The radii add up to 1, so the agents may overlap by at most 0.1 while passing.
        Assert.True(closest >= 0.9f, $"they came within {closest} of each other (radii 0.5 each)");
        switch (yields)
        {
            case "first":
                // One agent must clearly step aside while the other keeps its line to within 0.1.
                Assert.True(asideA > 0.5f && asideB < 0.1f, $"A moved {asideA} aside, B {asideB}");
                break;
            case "second":
                Assert.True(asideB > 0.5f && asideA < 0.1f, $"A moved {asideA} aside, B {asideB}");
                break;
            default:
                // With equal priorities both must move aside, and by amounts that differ by less
                // than 0.2.
                Assert.True(asideA > 0.25f && asideB > 0.25f && MathF.Abs(asideA - asideB) < 0.2f, $"A moved {asideA} aside, B {asideB}");
                break;
        }
        // The run ends when each agent has less than 0.01 to go, so the tolerance is wider than
        // usual.
        Near(new Vector3(0, 0, 18), a.Node.Position, 0.02f);
        Near(new Vector3(0, 0, 2), b.Node.Position, 0.02f);
    }

    [Fact]
    public void A_stopped_agent_is_walked_round_whatever_its_priority()
    {
        var engine = With(Rectangles((-5, 0, 5, 20)));
        // By the numbers alone, 99 against 0, the standing agent would have to give way. Being
        // stopped must outweigh that, so the walker goes round.
        var standing = engine.Agent(new Vector3(0, 0, 10), x => { x.AvoidancePriority = 99; x.IsStopped = true; }, "Standing");
        var walker = engine.Agent(new Vector3(0, 0, 2), x => x.AvoidancePriority = 0, "Walker");
        walker.SetDestination(new Vector3(0, 0, 18));
        engine.Step(Dt);
        var at = standing.Node.Position;
        engine.RunUntilArrived(walker, 1200);
        Assert.Equal(at, standing.Node.Position);
        Near(new Vector3(0, 0, 18), walker.Node.Position, 0.02f);
    }

    [Fact]
    public void The_mesh_and_the_agents_go_with_the_scene_and_a_disabled_agent_takes_no_orders()
    {
        var engine = With(Rectangles((0, 0, 10, 10)));
        var nav = NavigationSystem.For(engine);
        // Asking again for the same engine must return the same system, or the mesh and the agents
        // would be split between several.
        Assert.Same(nav, NavigationSystem.For(engine));
        var agent = engine.Agent(new Vector3(1, 0, 1));
        Assert.Contains(agent, nav.Agents);

        agent.Enabled = false;
        Assert.DoesNotContain(agent, nav.Agents);
        // Orders to a disabled agent are refused by returning false, not by throwing.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.Warp(new Vector3(5, 0, 5)));
        agent.Enabled = true;
        Assert.True(agent.Warp(new Vector3(5, 3, 5)));
        // Warp acts within the call and puts the agent on the mesh: the height of 3 that was asked
        // for becomes 0.
        Assert.Equal(new Vector3(5, 0, 5), agent.Node.Position);

        // The reload is only a request; the step below carries it out, and the mesh and the agents
        // are gone after it.
        engine.Scene.RequestReload();
        engine.Step(Dt);
        Assert.Null(nav.Mesh);
        Assert.Empty(nav.Agents);
    }

    [Fact]
    public void The_debug_view_draws_the_rims_the_links_and_the_paths()
    {
        var engine = TestEngine.Create();
        var (mesh, _, _, _) = Islands();
        var nav = NavigationSystem.For(engine);
        nav.SetMesh(mesh);
        var agent = engine.Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(3, 1, 9));
        // The path is planned in this step; without it there would be no corners to draw.
        engine.Step(Dt);

        var lines = new RecordingDraw();
        nav.DebugDraw(lines);
        // Lines are expected 0.05 above the points they stand for, so each expected end is raised
        // by the same amount.
        var lift = new Vector3(0, 0.05f, 0);
        // The ends are compared in order, so a rim drawn from its other end would not match. The
        // next check does the same for the upper island, at height 1.
        Assert.Contains(lines.Lines, l => l.A == new Vector3(0, 0, 0) + lift && l.B == new Vector3(0, 0, 4) + lift);
        Assert.Contains(lines.Lines, l => l.A == new Vector3(4, 1, 10) + lift && l.B == new Vector3(4, 1, 6) + lift);
        // The link rises over the gap between its ends.
        Assert.Contains(lines.Lines, l => l.A.Z > 4.5f && l.A.Z < 5.5f && l.A.Y > 1.5f);
        var corners = agent.Corners;
        // Each pair of neighbouring corners must appear as one line, drawn in walking order.
        for (int i = 1; i < corners.Count; i++)
            Assert.Contains(lines.Lines, l => l.A == corners[i - 1] + lift && l.B == corners[i] + lift);
    }

    /// <summary>
    /// Keeps the lines in a list instead of drawing them, so the test can search them by their
    /// ends.
    /// </summary>
    private sealed class RecordingDraw : INavigationDebugDraw
    {
        public List<(Vector3 A, Vector3 B, Color C)> Lines { get; } = new();

        public void DrawLine(Vector3 a, Vector3 b, Color color) => Lines.Add((a, b, color));
    }
}
