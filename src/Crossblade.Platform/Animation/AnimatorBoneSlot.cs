using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Animation;

/// <summary>One bone an animator's clip set animates: its name, the node found for it and that node's bind pose.</summary>
internal sealed class AnimatorBoneSlot
{
    public AnimatorBoneSlot(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public Node? Node { get; private set; }

    public Quaternion BindRotation { get; private set; } = Quaternion.Identity;

    public Vector3 BindPosition { get; private set; }

    /// <summary>The unit of position offsets: the length of the bind position (1 when it is zero).</summary>
    public float BindLength { get; private set; } = 1f;

    /// <summary>Whether some clip moves this bone's position (only the root bone's).</summary>
    public bool MovesPosition { get; set; }

    /// <summary>Takes <paramref name="node"/> as the bone and its local pose now as the bind pose.</summary>
    public void Capture(Node? node)
    {
        Node = node;
        if (node == null) return;
        BindRotation = node.LocalRotation;
        BindPosition = node.LocalPosition;
        float length = BindPosition.Length();
        BindLength = length > 1e-6f ? length : 1f;
    }
}
