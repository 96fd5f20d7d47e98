using System.Numerics;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// A few ready copies of one burst recipe, played in turn: playing takes the copy that played
/// longest ago (cutting it short if it still shows), places it and starts it again. They draw from
/// the feedback's own random source, never the game's.
/// </summary>
internal sealed class FeedbackBursts
{
    private readonly Node[] _nodes;
    private readonly ParticleBurst[] _bursts;
    private int _next;

    public FeedbackBursts(Node parent, string name, Func<ParticleBurst> recipe, int copies, GameRandom random)
    {
        var scene = parent.Scene ?? throw new InvalidOperationException("The bursts' parent must be in a scene.");
        copies = Math.Max(1, copies);
        _nodes = new Node[copies];
        _bursts = new ParticleBurst[copies];
        for (int i = 0; i < copies; i++)
        {
            var node = scene.CreateNode(name, parent);
            node.Tag = "Effect";
            // Inactive before the burst is added, so that nothing plays until it is asked for.
            node.SetActive(false);
            var burst = recipe();
            burst.RandomSource = random;
            _bursts[i] = node.AddComponent(burst);
            _nodes[i] = node;
        }
    }

    /// <summary>Plays the next copy at <paramref name="at"/>, its cone turned by <paramref name="rotation"/>.</summary>
    public ParticleBurst Play(Vector3 at, Quaternion rotation)
    {
        var node = _nodes[_next];
        var burst = _bursts[_next];
        _next = (_next + 1) % _nodes.Length;
        node.SetActive(false);
        node.Position = at;
        node.Rotation = rotation;
        node.SetActive(true);
        return burst;
    }

    /// <summary>The copies, in the order they are played.</summary>
    public IReadOnlyList<ParticleBurst> Copies => _bursts;
}
