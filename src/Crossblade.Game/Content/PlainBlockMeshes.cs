using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// A themed level's own props (rocks, pillars, crates from the level file) drawn together: their
/// coloured boxes merged into one mesh per square stretch of the level, each box's colour in its
/// vertices, so twenty rocks cost one draw and the renderer still leaves out the stretches behind
/// the camera. Each block keeps its node and collider; only its renderer goes.
/// </summary>
public sealed class PlainBlockMeshes
{
    public const string NodeName = "Drawn";

    /// <summary>The side of a stretch's square, in metres: a block goes to the square its centre lies in.</summary>
    public const float StretchSize = 50f;

    private readonly SortedDictionary<(int X, int Z), Mesh> _stretches = new();

    /// <summary>Adds a block's box in <paramref name="color"/>, posed as the block stands under its parent.</summary>
    public void Add(Vector3 size, Vector3 position, Quaternion rotation, Color color)
    {
        var key = ((int)MathF.Floor(position.X / StretchSize), (int)MathF.Floor(position.Z / StretchSize));
        if (!_stretches.TryGetValue(key, out var mesh))
            _stretches[key] = mesh = new Mesh("Props");
        var box = MeshBuilder.Box(size);
        for (int i = 0; i < box.Positions.Count; i++) box.Colors.Add(color);
        MeshBuilder.Append(mesh, box, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
    }

    /// <summary>Puts the merged stretches under <paramref name="parent"/>; nothing when no block was given.</summary>
    public void Build(Node parent)
    {
        if (_stretches.Count == 0) return;
        var drawn = new Node(NodeName);
        drawn.SetParent(parent, keepWorldPose: false);
        foreach (var ((x, z), mesh) in _stretches)
        {
            mesh.MarkChanged();
            var node = new Node($"Props {x},{z}");
            node.SetParent(drawn, keepWorldPose: false);
            var renderer = new MeshRenderer { Mesh = mesh };
            renderer.Materials.Add(new Material("Props", Color.White));
            node.AddComponent(renderer);
        }
    }
}
