using System.Numerics;
using Crossblade.Game.Art;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// The glint where two blades meet (and, smaller, where a blade bites): a white star of light that opens out and is gone in a few
/// frames of game time, added to what is behind it. A few can show at once; a new one takes the
/// place of the oldest.
/// </summary>
internal sealed class ClashGlints
{
    private const float Length = 0.11f;
    private const float StartRadius = 0.25f;
    private const float EndRadius = 0.7f;

    private struct Glint
    {
        public Vector3 At;
        public double Start;
        public float Turn;
        public float Scale;
        public bool Playing;
    }

    private readonly Glint[] _glints;
    private readonly MeshRenderer _renderer;
    private int _next;

    public ClashGlints(Node parent, int count)
    {
        var scene = parent.Scene ?? throw new InvalidOperationException("The glints' parent must be in a scene.");
        _glints = new Glint[Math.Max(1, count)];
        var mesh = new Mesh("ClashGlints");
        StarMesh.Prepare(mesh, _glints.Length);
        _renderer = scene.CreateNode("ClashGlints", parent).AddComponent(new MeshRenderer
        {
            Mesh = mesh,
            Material = new Material("ClashGlints", Color.White) { Unlit = true, DoubleSided = true, Blend = BlendMode.Additive },
            CastsShadow = false,
            Visible = false,
        });
    }

    /// <summary>What draws the glints.</summary>
    public MeshRenderer Renderer => _renderer;

    /// <summary>Glints showing now.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _glints.Length; i++) if (_glints[i].Playing) n++;
            return n;
        }
    }

    /// <summary>
    /// Opens a glint at <paramref name="at"/> at game time <paramref name="now"/>, turned by
    /// <paramref name="turn"/> radians, <paramref name="scale"/> times the size of a clash's.
    /// </summary>
    public void Play(Vector3 at, float turn, float scale, double now, Vector3 eye)
    {
        _glints[_next] = new Glint { At = at, Start = now, Turn = turn, Scale = scale, Playing = true };
        _next = (_next + 1) % _glints.Length;
        Advance(now, eye);
    }

    public void Advance(double now, Vector3 eye)
    {
        if (!_renderer.IsPresent()) return;
        bool any = false;
        var mesh = _renderer.Mesh!;
        for (int i = 0; i < _glints.Length; i++)
        {
            ref var glint = ref _glints[i];
            if (!glint.Playing) continue;
            float u = (float)(now - glint.Start) / Length;
            if (u >= 1f)
            {
                glint.Playing = false;
                StarMesh.Hide(mesh, i);
                continue;
            }
            any = true;
            float open = 1f - (1f - u) * (1f - u);
            float radius = (StartRadius + (EndRadius - StartRadius) * open) * glint.Scale;
            float alpha = 1f - u * u;
            var (right, up, facing) = StarMesh.Facing(glint.At, eye);
            StarMesh.Write(mesh, i, glint.At, right, up, facing, radius, radius * 0.16f, glint.Turn,
                new Color(1f, 1f, 0.95f, alpha), new Color(1f, 0.8f, 0.45f, 0f));
        }
        _renderer.Visible = any;
    }
}
