using System.Numerics;
using Crossblade.Game.Art.Places;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// The painted blocks of a themed level's ground, drawn together: one static mesh per surface kind
/// (road, ground, water) and per square stretch of the level, so the whole ground costs a few draws
/// and the renderer still leaves out the stretches behind the camera. Each block keeps its node and
/// collider; only its picture moves into the stretch's mesh, with the same texture coordinates, except that
/// ground and water tops are painted by where they lie (see <see cref="Add"/>).
/// </summary>
public sealed class GroundSurfaces
{
    public const string NodeName = "Painted";

    /// <summary>The side of a stretch's square, in metres: a block goes to the square its centre lies in.</summary>
    public const float StretchSize = 50f;

    private readonly SortedDictionary<(PlaceSurface Surface, int X, int Z), Mesh> _stretches = new();

    /// <summary>Adds a block's painted box, posed as the block stands under the ground node.</summary>
    public void Add(Vector3 size, Vector3 position, Quaternion rotation, PlaceSurface surface, string name)
    {
        var key = (surface, (int)MathF.Floor(position.X / StretchSize), (int)MathF.Floor(position.Z / StretchSize));
        if (!_stretches.TryGetValue(key, out var mesh))
            _stretches[key] = mesh = new Mesh(surface.ToString());
        var transform = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        int start = mesh.Positions.Count;
        MeshBuilder.Append(mesh, PlaceBlocks.Mesh(size, surface, name), transform);
        if (surface == PlaceSurface.Road) return;
        // Ground and water tops take their picture by where they lie, not by their own block: where
        // two blocks overlap at one height they then show the same texels, so neither flickers
        // through the other as the camera moves.
        float tile = surface == PlaceSurface.Water ? PlacePictures.WaterTile : PlacePictures.GroundTile;
        for (int i = start; i < mesh.Positions.Count; i++)
        {
            if (mesh.Normals[i].Y <= 0.5f) continue;
            var p = mesh.Positions[i];
            mesh.TexCoords[i] = new Vector2(p.X, p.Z) / tile;
        }
    }

    /// <summary>
    /// Puts the merged stretches under <paramref name="ground"/>, each drawn in its surface's material,
    /// one material per surface kind for the whole level. Nothing is added when no block was given.
    /// </summary>
    public void Build(Node ground, PlaceLook look)
    {
        if (_stretches.Count == 0) return;
        var painted = new Node(NodeName);
        painted.SetParent(ground, keepWorldPose: false);
        var materials = new Dictionary<PlaceSurface, Material>();
        foreach (var ((surface, x, z), mesh) in _stretches)
        {
            mesh.MarkChanged();
            if (!materials.TryGetValue(surface, out var material))
                materials[surface] = material = PlaceBlocks.Material(look, surface, surface.ToString());
            var node = new Node($"{surface} {x},{z}");
            node.SetParent(painted, keepWorldPose: false);
            var renderer = new MeshRenderer { Mesh = mesh };
            renderer.Materials.Add(material);
            // The water lies far below: it takes no shadows worth the cost of casting them.
            if (surface == PlaceSurface.Water) renderer.CastsShadow = false;
            node.AddComponent(renderer);
        }
    }
}
