using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Places.Props;

/// <summary>
/// A prop's mesh as it is drawn: solids appended through a <see cref="SkinnedMeshWriter"/>, each
/// painted in its own vertex colour, so a whole kit of props shares one material per surface kind
/// (<see cref="PropSurfaces"/>) and merges into a few draws.
/// </summary>
internal sealed class PropSketch
{
    private static readonly BoneWeight4 Rigid = BoneWeight4.Rigid(0);

    public PropSketch(string name)
    {
        Mesh = new Mesh(name);
        Writer = new SkinnedMeshWriter(Mesh, PropSurfaces.Count, skinned: false);
    }

    public Mesh Mesh { get; }

    public SkinnedMeshWriter Writer { get; }

    public void Box(int surface, Vector3 centre, Vector3 size, Color color, float yawDeg = 0f, float tiltDeg = 0f)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180f, 0f, tiltDeg * MathF.PI / 180f);
        Writer.Box(surface, centre, size / 2f, turn, Rigid);
        Paint(color);
    }

    public void Tube(int surface, Vector3 from, Vector3 to, float r0, float r1, int sides, Color color, bool flat = true)
    {
        Writer.Tube(surface, from, to, r0, r1, sides, Rigid, Rigid, capStart: r0 > 0f, capEnd: r1 > 0f, flat: flat);
        Paint(color);
    }

    public void Blob(int surface, Vector3 centre, Vector3 radii, int segments, int rings, Color color)
    {
        Writer.Ellipsoid(surface, centre, radii, segments, rings, Rigid);
        Paint(color);
    }

    /// <summary>A flat quad in the plane of <paramref name="across"/> and <paramref name="down"/>, from its top edge's middle.</summary>
    public void Cloth(int surface, Vector3 topMiddle, Vector3 across, Vector3 down, Color color)
    {
        var normal = Vector3.Normalize(Vector3.Cross(down, across));
        int a = Writer.Vertex(topMiddle - across / 2f, normal, new Vector2(0, 0), Rigid);
        int b = Writer.Vertex(topMiddle + across / 2f, normal, new Vector2(1, 0), Rigid);
        int c = Writer.Vertex(topMiddle + across / 2f + down, normal, new Vector2(1, 1), Rigid);
        int d = Writer.Vertex(topMiddle - across / 2f + down, normal, new Vector2(0, 1), Rigid);
        Writer.Quad(surface, a, b, c, d);
        Paint(color);
    }

    /// <summary>Gives every vertex added since the last paint this colour.</summary>
    private void Paint(Color color)
    {
        while (Mesh.Colors.Count < Mesh.Positions.Count) Mesh.Colors.Add(color);
    }

    public Mesh Finish()
    {
        Mesh.MarkChanged();
        return Mesh;
    }
}
