using System.Numerics;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>
/// Knock-back: a process-wide table of impulses per node, fed by every hit and worked off each
/// frame by moving the hit unit's character mover, so walls stop the push. Each impulse fades by
/// five times the frame time per frame; a node whose summed impulse is 0.2 or less is not moved.
/// </summary>
public sealed class ImpactReceiver : Component
{
    private const float MoveThreshold = 0.2f;
    private const float FadeRate = 5f;

    // Impulses this small no longer change anything; dropping them keeps a long-lived pooled
    // enemy's list from growing with every hit it ever took.
    private const float Negligible = 1e-6f;

    /// <summary>
    /// Knock-backs move the units before any other update of the frame, so that those read where the
    /// units now stand (the steering input places the proxy round the player's sword holder).
    /// </summary>
    public const int KnockBackUpdateOrder = -2;

    public static readonly Dictionary<Node, List<Vector3>> forcesOnGameObjects = new();

    private static readonly List<Node> s_gone = new();

    public ImpactReceiver() => UpdateOrder = KnockBackUpdateOrder;

    public static void AddImpactOnGameObject(Node target, Vector3 impact)
    {
        if (forcesOnGameObjects.TryGetValue(target, out var list)) list.Add(impact);
        else forcesOnGameObjects.Add(target, new List<Vector3> { impact });
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        float t = Math.Clamp(FadeRate * dt, 0f, 1f);
        foreach (var (node, impacts) in forcesOnGameObjects)
        {
            if (!node.IsAlive)
            {
                s_gone.Add(node);
                continue;
            }
            var sum = Vector3.Zero;
            for (int i = 0; i < impacts.Count; i++) sum += impacts[i];
            if (sum.Length() > MoveThreshold) node.GetComponent<CharacterMover>()?.Move(sum * dt);
            for (int i = impacts.Count - 1; i >= 0; i--)
            {
                var v = impacts[i] + (Vector3.Zero - impacts[i]) * t;
                if (v.LengthSquared() < Negligible * Negligible) impacts.RemoveAt(i);
                else impacts[i] = v;
            }
        }
        for (int i = 0; i < s_gone.Count; i++) forcesOnGameObjects.Remove(s_gone[i]);
        s_gone.Clear();
    }
}
