using System.Globalization;
using System.Numerics;
using Crossblade.Platform.Navigation;
using static Crossblade.Platform.Tests.Navigation.NavWorld;

namespace Crossblade.Platform.Tests.Navigation;

/// <summary>
/// A crowd's agents look for each other, to steer round and to be pushed apart, through cells on
/// the ground: every agent must walk exactly where it walks when each one looks at every other, to
/// the last bit, frame by frame.
/// </summary>
public class CrowdAvoidanceTests
{
    private const int Frames = 240;

    public enum Crowd
    {
        /// <summary>Sixty agents on a ring, each walking to the far side through the middle.</summary>
        Ring,
        /// <summary>Quick and slow, small and wide agents criss-crossing a field.</summary>
        QuickAndSlow,
        /// <summary>Standing agents and priorities of every kind among walkers.</summary>
        StandingAndPriorities,
        /// <summary>Knots of agents far apart on a wide field, on both sides of its origin.</summary>
        FarApart,
        /// <summary>Agents dropped almost on one spot, pushed far apart in their first frames.</summary>
        Piled,
    }

    [Theory]
    [InlineData(Crowd.Ring, 0.5f)]
    [InlineData(Crowd.QuickAndSlow, 0.5f)]
    [InlineData(Crowd.StandingAndPriorities, 0.5f)]
    [InlineData(Crowd.FarApart, 0.5f)]
    [InlineData(Crowd.Piled, 0.5f)]
    // Cells barely wide enough: pushes soon take agents beyond them, and the pass must notice.
    [InlineData(Crowd.Piled, 0f)]
    [InlineData(Crowd.Ring, 0f)]
    public void ACrowdWalksExactlyAsWhenEveryAgentLooksAtEveryOther(Crowd crowd, float marginShare)
    {
        var everyOther = Walk(crowd, cellsFrom: int.MaxValue, marginShare);
        var byCells = Walk(crowd, cellsFrom: 0, marginShare);

        Assert.Equal(everyOther.Count, byCells.Count);
        for (int i = 0; i < everyOther.Count; i++) Assert.Equal(everyOther[i], byCells[i]);
    }

    /// <summary>Every agent's position on every frame, to the last bit.</summary>
    private static List<string> Walk(Crowd crowd, int cellsFrom, float marginShare)
    {
        var engine = With(Rectangles((-300, -300, 300, 300)));
        NavigationSystem.For(engine).AvoidanceCellsFrom = cellsFrom;
        NavigationSystem.For(engine).SeparationMarginShare = marginShare;
        var random = new Random(7);
        var agents = new List<NavMeshAgent>();
        switch (crowd)
        {
            case Crowd.Ring:
                for (int i = 0; i < 60; i++)
                {
                    float angle = i * MathF.Tau / 60f;
                    var at = new Vector3(12f * MathF.Cos(angle), 0, 12f * MathF.Sin(angle));
                    var agent = engine.Agent(at, a => a.Speed = 3.5f, $"A{i}");
                    agent.SetDestination(-at);
                    agents.Add(agent);
                }
                break;
            case Crowd.QuickAndSlow:
                for (int i = 0; i < 80; i++)
                {
                    var agent = engine.Agent(RandomPoint(random, 20f), a =>
                    {
                        a.Speed = 0.5f + 11.5f * random.NextSingle();
                        a.Radius = 0.2f + random.NextSingle();
                        a.Acceleration = 40f;
                    }, $"A{i}");
                    agent.SetDestination(RandomPoint(random, 20f));
                    agents.Add(agent);
                }
                break;
            case Crowd.StandingAndPriorities:
                for (int i = 0; i < 70; i++)
                {
                    var agent = engine.Agent(RandomPoint(random, 10f), a =>
                    {
                        a.AvoidancePriority = random.Next(3) * 25;
                        a.IsStopped = i % 6 == 0;
                    }, $"A{i}");
                    agent.SetDestination(RandomPoint(random, 10f));
                    agents.Add(agent);
                }
                break;
            case Crowd.Piled:
                for (int i = 0; i < 40; i++)
                {
                    var agent = engine.Agent(RandomPoint(random, 0.3f), a => a.Radius = 0.3f + 0.4f * random.NextSingle(), $"A{i}");
                    if (i % 2 == 0) agent.SetDestination(RandomPoint(random, 6f));
                    agents.Add(agent);
                }
                // Standing round the pile, a few cells out, where the pushed-out ones land.
                for (int i = 0; i < 40; i++)
                {
                    float angle = i * MathF.Tau / 40f, distance = 2.5f + 2.5f * random.NextSingle();
                    agents.Add(engine.Agent(new Vector3(distance * MathF.Cos(angle), 0, distance * MathF.Sin(angle)), a => a.Radius = 0.3f, $"R{i}"));
                }
                break;
            default:
                for (int knot = 0; knot < 5; knot++)
                {
                    var centre = new Vector3(-240f + 120f * knot, 0, knot % 2 == 0 ? -150f : 170f);
                    for (int i = 0; i < 12; i++)
                    {
                        var agent = engine.Agent(centre + RandomPoint(random, 4f), a => a.Speed = 2f + 4f * random.NextSingle(), $"K{knot}A{i}");
                        agent.SetDestination(centre + RandomPoint(random, 4f));
                        agents.Add(agent);
                    }
                }
                break;
        }

        var log = new List<string>();
        for (int frame = 0; frame < Frames; frame++)
        {
            engine.Step(Fixtures.TestEngine.Frame);
            for (int i = 0; i < agents.Count; i++)
            {
                var p = agents[i].Node.Position;
                log.Add(string.Create(CultureInfo.InvariantCulture, $"@{frame} {agents[i].Node.Name} {p.X:R} {p.Z:R}"));
            }
        }
        return log;
    }

    private static Vector3 RandomPoint(Random random, float half) =>
        new((random.NextSingle() * 2f - 1f) * half, 0, (random.NextSingle() * 2f - 1f) * half);
}
