using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Combatants;

/// <summary>Puts another skinned mesh (and its coarse mesh) on a body and binds its bones to this body's nodes by name.</summary>
public sealed class SkinnedMeshUpdater : Component
{
    public SkinnedMeshRenderer? original;
    public bool setBones;

    public void UpdateMeshRenderer(SkinnedMeshRenderer newMeshRenderer)
    {
        var target = Node.GetComponent<SkinnedMeshRenderer>();
        if (target == null) return;
        target.SharedMesh = newMeshRenderer.SharedMesh;
        // The coarse mesh goes with it, or the shadow would keep the old body's shape.
        target.CoarseMesh = newMeshRenderer.CoarseMesh;
        var nodes = new List<Node>();
        Node.CollectSubtree(nodes);
        var source = newMeshRenderer.Bones;
        var bones = new Node[source.Length];
        for (int k = 0; k < source.Length; k++)
        {
            string? name = source[k]?.Name;
            if (name == null) continue;
            for (int i = 0; i < nodes.Count; i++)
                if (nodes[i].Name == name) { bones[k] = nodes[i]; break; }
        }
        target.Bones = bones;
    }
}
