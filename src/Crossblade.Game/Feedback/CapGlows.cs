using Crossblade.Game.Art;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// The faces a cut leaves, glowing as they cool: each piece's cut face starts white-hot, with a
/// brighter band round its rim, and cools through orange and red to its own colour over
/// <see cref="FeedbackLooks.CapCoolLength"/> seconds of game time. The band is a child of the
/// piece, so it tumbles with it and goes when the piece goes.
/// </summary>
internal sealed class CapGlows
{
    private struct Glow
    {
        public Material Face;
        public Color FaceEmission;
        public MeshRenderer? Rim;
        public Node Piece;
        public double Start;
    }

    private readonly Glow[] _glows;
    private int _count;

    public CapGlows(int capacity)
    {
        _glows = new Glow[Math.Max(1, capacity)];
    }

    /// <summary>Faces still cooling.</summary>
    public int Count => _count;

    /// <summary>The band round the cut face of <paramref name="piece"/> while it glows; none when it does not.</summary>
    public MeshRenderer? RimOf(Node piece)
    {
        for (int i = 0; i < _count; i++)
            if (ReferenceEquals(_glows[i].Piece, piece)) return _glows[i].Rim;
        return null;
    }

    /// <summary>Lights the cut face of <paramref name="piece"/> (its mesh's last sub-mesh) at game time <paramref name="now"/>.</summary>
    public void Add(Node piece, double now)
    {
        var renderer = piece.GetComponent<MeshRenderer>();
        var mesh = renderer?.Mesh;
        if (renderer == null || mesh == null || renderer.Materials.Count == 0 || mesh.SubMeshes.Count == 0) return;
        int cap = mesh.SubMeshes.Count - 1;
        var face = renderer.Materials[Math.Min(cap, renderer.Materials.Count - 1)];
        MeshRenderer? rim = null;
        var band = CapRimMesh.Build(mesh, cap, FeedbackLooks.CapRimWidth);
        var scene = piece.Scene;
        if (band != null && scene != null)
        {
            var node = scene.CreateNode("CapRim", piece);
            rim = node.AddComponent(new MeshRenderer
            {
                Mesh = band,
                Material = new Material("CapRim", Color.White) { Unlit = true, DoubleSided = true, Blend = BlendMode.Additive },
                CastsShadow = false,
            });
        }
        if (_count == _glows.Length)
        {
            Finish(_glows[0]);
            RemoveAt(0);
        }
        _glows[_count++] = new Glow { Face = face, FaceEmission = face.Emission, Rim = rim, Piece = piece, Start = now };
        Apply(_glows[_count - 1], 0f);
    }

    public void Advance(double now)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var glow = _glows[i];
            float u = (float)(now - glow.Start) / FeedbackLooks.CapCoolLength;
            if (!glow.Piece.IsPresent() || u >= 1f)
            {
                Finish(glow);
                RemoveAt(i);
                continue;
            }
            Apply(glow, u);
        }
    }

    private static void Apply(in Glow glow, float u)
    {
        var heat = FeedbackLooks.Heat(u);
        // The face glows less than its rim: it reads as a hot edge round a cooling cut.
        glow.Face.Emission = new Color(heat.R * 0.75f, heat.G * 0.75f, heat.B * 0.75f);
        if (glow.Rim.IsPresent())
        {
            glow.Rim!.Material!.MainColor = heat.WithAlpha(1f - u * u);
            glow.Rim.Visible = true;
        }
    }

    private static void Finish(in Glow glow)
    {
        glow.Face.Emission = glow.FaceEmission;
        if (glow.Rim.IsPresent()) glow.Rim!.Visible = false;
    }

    private void RemoveAt(int index)
    {
        for (int i = index; i < _count - 1; i++) _glows[i] = _glows[i + 1];
        _count--;
        _glows[_count] = default;
    }
}
