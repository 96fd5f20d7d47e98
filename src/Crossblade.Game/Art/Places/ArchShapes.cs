using System.Numerics;
using Crossblade.Game.Art.Places.Props;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Places;

/// <summary>
/// The arches the road passes under: a gate of two posts, a beam and a hanging cloth, and the
/// finish, whose cloth spans the whole beam. The arch stands on the origin across x, as wide as the
/// way through; sub-meshes follow <see cref="PropSurfaces"/>.
/// </summary>
public static class ArchShapes
{
    private const float Post = 0.36f;
    private const float Beam = 0.34f;

    /// <param name="width">Between the posts' centres.</param>
    /// <param name="height">To the beam's underside: the camera passes below it.</param>
    /// <param name="clothDrop">How far the cloth hangs below the beam.</param>
    /// <param name="clothWidth">Across the cloth.</param>
    public static Mesh Build(float width, float height, Color frame, Color cloth, float clothDrop, float clothWidth)
    {
        var s = new PropSketch("Arch");
        float half = width / 2f;
        var dark = new Color(frame.R * 0.8f, frame.G * 0.8f, frame.B * 0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            s.Box(PropSurfaces.Solid, new Vector3(side * half, 0.15f, 0), new Vector3(Post * 1.5f, 0.3f, Post * 1.5f), dark);
            s.Box(PropSurfaces.Solid, new Vector3(side * half, height / 2f, 0), new Vector3(Post, height, Post), frame);
            s.Box(PropSurfaces.Solid, new Vector3(side * half, height + Beam + 0.1f, 0), new Vector3(Post * 1.3f, 0.2f, Post * 1.3f), dark);
        }
        s.Box(PropSurfaces.Solid, new Vector3(0, height + Beam / 2f, 0), new Vector3(width + Post * 2.2f, Beam, Post * 1.1f), frame);
        // The cloth hangs just in front of the beam and shows from both sides.
        s.Cloth(PropSurfaces.Cloth, new Vector3(0, height + Beam * 0.8f, -Post * 0.6f), new Vector3(clothWidth, 0, 0), new Vector3(0, -(clothDrop + Beam * 0.8f), 0), cloth);
        return s.Finish();
    }
}
