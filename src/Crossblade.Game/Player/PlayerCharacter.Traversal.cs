using System.Numerics;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.Player;

// Crossing jump links. The agent does not cross them by itself: this sequence watches it every
// frame and, when it stands on a link, moves the character across with the chosen motion, then
// tells the agent the link is done so that it walks on from the far end.
public sealed partial class PlayerCharacter
{
    private const float ParabolaMinimumDuration = 1.5f;

    public IEnumerator<Wait> ManageOffMeshLinkTraversal()
    {
        var agent = navMeshAgent!;
        agent.AutoTraverseOffMeshLink = false;
        while (true)
        {
            if (agent.IsOnOffMeshLink)
            {
                switch (method)
                {
                    case OffMeshLinkMoveMethod.NormalSpeed:
                        yield return Wait.For(NormalSpeed(agent));
                        break;
                    case OffMeshLinkMoveMethod.Parabola:
                        yield return Wait.For(Parabola(agent, parabolaHeight));
                        break;
                    case OffMeshLinkMoveMethod.Curve:
                        yield return Wait.For(Curve(agent));
                        break;
                }
                agent.CompleteOffMeshLink();
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>Walks straight to the link's end at the agent's own speed.</summary>
    public IEnumerator<Wait> NormalSpeed(NavMeshAgent agent)
    {
        var end = LinkEnd(agent);
        while (Vector3.DistanceSquared(agent.Node.Position, end) >= 1e-10f)
        {
            agent.Node.Position = Platform.Maths.MathX.MoveTowards(agent.Node.Position, end, agent.Speed * Clock.DeltaTime);
            yield return Wait.Frame;
        }
    }

    /// <summary>Jumps to the link's end on a parabola; higher over a height difference, never shorter than 1.5 s.</summary>
    public IEnumerator<Wait> Parabola(NavMeshAgent agent, float height)
    {
        var (a, b) = LinkNodes(agent);
        float duration = MathF.Max(Vector3.Distance(a, b) / curveSpeed, ParabolaMinimumDuration);
        height *= MathF.Abs(b.Y - a.Y) / 10f + 1f;
        var start = agent.Node.Position;
        var end = LinkEnd(agent);
        float t = 0f;
        while (t < 1f)
        {
            agent.Node.Position = start + (end - start) * Math.Clamp(t, 0f, 1f) + new Vector3(0f, 4f * height * (t - t * t), 0f);
            t += Clock.DeltaTime / duration;
            yield return Wait.Frame;
        }
    }

    /// <summary>Moves to the link's end with the height profile of <see cref="curve"/>.</summary>
    public IEnumerator<Wait> Curve(NavMeshAgent agent)
    {
        var (a, b) = LinkNodes(agent);
        float duration = Vector3.Distance(a, b) / curveSpeed;
        var start = agent.Node.Position;
        var end = LinkEnd(agent);
        float t = 0f;
        while (t < 1f)
        {
            agent.Node.Position = start + (end - start) * Math.Clamp(t, 0f, 1f) + new Vector3(0f, curve.Evaluate(t), 0f);
            t += Clock.DeltaTime / duration;
            yield return Wait.Frame;
        }
    }

    private static Vector3 LinkEnd(NavMeshAgent agent) => agent.CurrentOffMeshLinkData.EndPos + new Vector3(0f, agent.BaseOffset, 0f);

    // The authored link's end nodes give its length and rise; a link without them uses its own end points.
    private static (Vector3 a, Vector3 b) LinkNodes(NavMeshAgent agent)
    {
        var data = agent.CurrentOffMeshLinkData;
        var link = data.OffMeshLink;
        var a = link?.StartNode != null && link.StartNode.IsAlive ? link.StartNode.Position : data.StartPos;
        var b = link?.EndNode != null && link.EndNode.IsAlive ? link.EndNode.Position : data.EndPos;
        return (a, b);
    }
}
