using System.Globalization;
using System.Numerics;
using System.Text;
using Crossblade.Game.Hosting;
using Crossblade.Game.Player;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Fixtures;

/// <summary>
/// Where a run ended, in enough detail to tell two runs apart: the summary line (without frame
/// times), the player's position, the stored money and level, what the sword's input surface
/// last saw, the pose of every node in the scene, the game clock and the next draw of the random source.
/// </summary>
public sealed record RunEndState(string Summary, Vector3 PlayerPosition, int Money, int StoredLevel, string SwordInput, string ScenePoses, double GameTime, int NextRandom)
{
    /// <summary>Reads the end state; it draws once from the run's random source, so read it last.</summary>
    public static RunEndState Of(GameSession session)
    {
        var engine = session.Engine;
        engine.MakeCurrent();
        var poses = new StringBuilder();
        var nodes = new List<Node>();
        foreach (var root in engine.Scene.Roots) root.CollectSubtree(nodes);
        foreach (var node in nodes)
        {
            if (!node.IsAlive) continue;
            poses.Append(node.Name).Append(node.ActiveInHierarchy ? " on " : " off ")
                .Append(Exact(node.Position)).Append(' ').Append(Exact(node.Rotation)).Append('\n');
        }
        var input = PlayerSwordInput.GetInstance();
        string swordInput = input == null ? "none"
            : $"{input.isPointerDown} {Exact(input.pressPosition)} {Exact(input.dragPosition)} {Exact(input.prevDragPosition)}";
        return new RunEndState(
            session.Summary(),
            session.Controller?.playerCharacter?.Node.Position ?? new Vector3(float.NaN),
            engine.Preferences.GetInt("Money"),
            engine.Preferences.GetInt("Level"),
            swordInput,
            poses.ToString(),
            engine.Clock.Time,
            engine.Random.Range(0, int.MaxValue));
    }

    /// <summary>Asserts field by field, so that a failure names what differs.</summary>
    public void AssertSameAs(RunEndState other)
    {
        Assert.Equal(Summary, other.Summary);
        Assert.Equal(PlayerPosition, other.PlayerPosition);
        Assert.Equal(Money, other.Money);
        Assert.Equal(StoredLevel, other.StoredLevel);
        Assert.Equal(SwordInput, other.SwordInput);
        Assert.Equal(ScenePoses, other.ScenePoses);
        Assert.Equal(GameTime, other.GameTime);
        Assert.Equal(NextRandom, other.NextRandom);
    }

    private static string Exact(Vector3 v) => $"{R(v.X)},{R(v.Y)},{R(v.Z)}";

    private static string Exact(Quaternion q) => $"{R(q.X)},{R(q.Y)},{R(q.Z)},{R(q.W)}";

    private static string R(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
