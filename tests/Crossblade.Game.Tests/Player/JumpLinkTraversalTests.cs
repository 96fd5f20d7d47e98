/*
 * Checks how PlayerCharacter carries its NavMeshAgent over an off-mesh link with each
 * OffMeshLinkMoveMethod under test. A Crossing builds a small engine with two islands and one
 * link, then sends the agent to the far side. A test first calls RunToLink, which steps until the
 * agent is on the link, and then Cross, which steps until it has left and returns the positions on
 * the way. Duration is read from the number of positions, and shape from their height above the
 * straight line to the link's end.
 */
using System.Numerics;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Platform;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;

namespace Crossblade.Game.Tests.Player;

/// <summary>The player's character crossing a jump link with each of its motions.</summary>
public class JumpLinkTraversalTests
{
    /// <summary>Two islands along z joined only by a link from (0, 0, 9.5) to (0, rise, 9.5 + length).</summary>
    private sealed class Crossing
    {
        public Crossing(float length, float rise, OffMeshLinkMoveMethod method, Action<PlayerCharacter>? configure = null, float agentSpeed = 3.5f)
        {
            // This is static and may still hold a controller from another test; the crossing has
            // to run without one.
            GameController.instance = null;
            Engine = new Engine();
            LinkStart = new Vector3(0, 0, 9.5f);
            LinkEnd = new Vector3(0, rise, 9.5f + length);
            var start = Engine.Scene.CreateNode("LinkStart");
            start.Position = LinkStart;
            var end = Engine.Scene.CreateNode("LinkEnd");
            end.Position = LinkEnd;
            var data = new NavMeshData();
            data.AddRectangle(-2, 0, 2, 10);
            // The link ends lie half a unit inside each island. With length 4 the first island
            // stops at z = 10 and the second starts at 13, so the link is the only way over.
            data.AddRectangle(-2, LinkEnd.Z - 0.5f, 2, LinkEnd.Z + 10, rise);
            data.AddLink(LinkStart, LinkEnd, startNode: start, endNode: end);
            NavigationSystem.For(Engine).SetMesh(new NavMesh(data));

            var node = Engine.Scene.CreateNode("Player");
            node.Layer = "Player";
            node.Tag = "Character";
            node.Position = new Vector3(0, 0, 6);
            // At this acceleration the agent reaches 3.5 units a second in 0.0035 s, less than a
            // frame, so speeding up doesn't blur the measured times.
            Agent = node.AddComponent(new NavMeshAgent { Speed = agentSpeed, Acceleration = 1000f });
            Player = node.AddComponent(new PlayerCharacter { method = method, curveSpeed = 4f });
            // Runs before Init, so the motion's settings are in place by the time the character is
            // set up.
            configure?.Invoke(Player);
            Player.Init(null, 0);
            Agent.IsStopped = false;
            // Five units past the link, on an island that reaches ten past it, so the path must
            // use the link and doesn't end on it.
            Agent.SetDestination(LinkEnd + new Vector3(0, 0, 5));
        }

        public Engine Engine { get; }
        public NavMeshAgent Agent { get; }
        public PlayerCharacter Player { get; }
        public Vector3 LinkStart { get; }
        public Vector3 LinkEnd { get; }

        /// <summary>Steps until the agent stands on the link; returns the frame count.</summary>
        public void RunToLink(float dt = 1f / 60f)
        {
            // The limit turns an agent that is stuck into a failed assertion instead of an endless
            // loop. The walk is 3.5 units, about 60 frames at the default speed.
            for (int i = 0; i < 2000 && !Agent.IsOnOffMeshLink; i++) Engine.Step(dt);
            Assert.True(Agent.IsOnOffMeshLink, "the agent never reached the link");
        }

        /// <summary>Steps while the link is being crossed, recording the node's positions; returns the frames.</summary>
        public List<Vector3> Cross(float dt = 1f / 60f)
        {
            var positions = new List<Vector3>();
            // Positions are taken after each step, so the last one belongs to the frame in which
            // the link was left. If the agent isn't on a link yet, the list comes back empty,
            // hence RunToLink first.
            for (int i = 0; i < 2000 && Agent.IsOnOffMeshLink; i++)
            {
                Engine.Step(dt);
                positions.Add(Agent.Node.Position);
            }
            Assert.False(Agent.IsOnOffMeshLink, "the crossing never ended");
            return positions;
        }
    }

    [Fact]
    public void Teleport_lands_on_the_far_end_in_the_frame_the_link_is_noticed()
    {
        var c = new Crossing(4f, 0f, OffMeshLinkMoveMethod.Teleport);
        c.RunToLink();
        Assert.True(Vector3.Distance(c.Agent.Node.Position, c.LinkStart) < 0.3f);
        c.Engine.Step(1f / 60f);
        Assert.False(c.Agent.IsOnOffMeshLink);
        Assert.True(Vector3.Distance(c.Agent.Node.Position, c.LinkEnd) < 0.1f, $"at {c.Agent.Node.Position}");
    }

    /// <summary>
    /// The length is divided by curveSpeed, which is 4 here, not by the agent's 3.5: 12 / 4 = 3 s,
    /// where the agent's speed would give about 3.4 s.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.5f)]  // 3 / 4 = 0.75 s, raised to the 1.5 s minimum
    [InlineData(12f, 3f)]
    public void A_parabola_takes_length_over_speed_but_never_less_than_a_second_and_a_half(float length, float seconds)
    {
        var c = new Crossing(length, 0f, OffMeshLinkMoveMethod.Parabola, p => p.parabolaHeight = 1f);
        c.RunToLink();
        var frames = c.Cross();
        // Two frames of slack either way for the frames in which the crossing starts and ends: 88
        // to 92 for 1.5 s.
        Assert.InRange(frames.Count, seconds * 60 - 2, seconds * 60 + 2);
        Assert.True(Vector3.Distance(frames[^1], c.LinkEnd) < 0.1f);
    }

    [Fact]
    public void A_parabola_over_a_rise_peaks_higher_by_a_tenth_per_unit()
    {
        // Height 2 over a rise of 5: 2 × (5 / 10 + 1) = 3 above the straight line.
        var c = new Crossing(6f, 5f, OffMeshLinkMoveMethod.Parabola, p => p.parabolaHeight = 2f);
        c.RunToLink();
        // Measured from where the agent really stands, which can be slightly off LinkStart.
        var start = c.Agent.Node.Position;
        var frames = c.Cross();
        float peak = 0f;
        foreach (var p in frames)
        {
            // The share of the way by z alone, which the arc doesn't affect. The straight line's
            // height at that share is subtracted to leave only the lift.
            float along = (p.Z - start.Z) / (c.LinkEnd.Z - start.Z);
            float line = start.Y + (c.LinkEnd.Y - start.Y) * along;
            peak = MathF.Max(peak, p.Y - line);
        }
        // Frames may fall on either side of the very top, so the range reaches further below 3
        // than above it.
        Assert.InRange(peak, 2.98f, 3.01f);
    }

    [Fact]
    public void A_curve_with_no_keys_moves_in_a_straight_line()
    {
        var c = new Crossing(4f, 1f, OffMeshLinkMoveMethod.Curve);
        c.RunToLink();
        var start = c.Agent.Node.Position;
        var frames = c.Cross();
        Assert.InRange(frames.Count, 60, 64); // √17 ≈ 4.12 units at 4 per second, no minimum
        // The last position is left out because the link has been left by then, and the agent may
        // no longer be on the line.
        foreach (var p in frames.Take(frames.Count - 1))
        {
            float along = (p.Z - start.Z) / (c.LinkEnd.Z - start.Z);
            Assert.Equal(start.Y + (c.LinkEnd.Y - start.Y) * along, p.Y, 3);
        }
    }

    [Fact]
    public void A_curve_lifts_the_character_by_its_height_at_each_share_of_the_crossing()
    {
        // Peaks 2 above the straight line a third of the way over, back on the line at the end.
        var curve = ResponseCurve.Through(new[] { new Vector2(0f, 0f), new Vector2(1f / 3f, 2f), new Vector2(1f, 0f) });
        var c = new Crossing(8f, 1f, OffMeshLinkMoveMethod.Curve, p => p.curve = curve);
        c.RunToLink();
        var start = c.Agent.Node.Position;
        var frames = c.Cross();
        Assert.InRange(frames.Count, 120, 126); // √65 ≈ 8.06 units at 4 per second
        float peak = 0f, peakAlong = 0f;
        foreach (var p in frames.Take(frames.Count - 1))
        {
            float along = (p.Z - start.Z) / (c.LinkEnd.Z - start.Z);
            float height = p.Y - (start.Y + (c.LinkEnd.Y - start.Y) * along);
            // The curve is read by share of the way, not by seconds, and its value is added in
            // units: at a third of the way the character must be 2 above the line.
            Assert.Equal(curve.Evaluate(along), height, 2);
            if (height > peak) (peak, peakAlong) = (height, along);
        }
        Assert.InRange(peak, 1.98f, 2.001f);
        Assert.InRange(peakAlong, 0.3f, 0.37f);
        Assert.True(Vector3.Distance(frames[^1], c.LinkEnd) < 0.1f);
    }

    [Fact]
    public void Normal_speed_steps_the_agent_speed_each_frame_and_lands_exactly_on_the_end()
    {
        var c = new Crossing(2f, 0f, OffMeshLinkMoveMethod.NormalSpeed, agentSpeed: 3.5f);
        c.RunToLink(0.02f);
        var before = c.Agent.Node.Position;
        // One step covers 3.5 × 0.02 = 0.07 units.
        c.Engine.Step(0.02f);
        Assert.Equal(0.07f, Vector3.Distance(before, c.Agent.Node.Position), 4);
        var frames = c.Cross(0.02f);
        // Two units aren't a whole number of 0.07 steps, so an exact match needs a shortened last
        // step. The search covers all frames, since the agent may have walked on by the last one.
        Assert.Contains(frames, p => p == c.LinkEnd);
    }
}
