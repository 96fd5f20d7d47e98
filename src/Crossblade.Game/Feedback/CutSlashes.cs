using System.Numerics;
using Crossblade.Game.Art;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Feedback;

/// <summary>
/// The bright streak along a cut: for a few frames of game time a pointed lens of light lies along
/// the line the blade cut, shooting out to its full length, then thinning and fading. A couple of
/// streaks can show at once; a new one takes the place of the oldest.
/// </summary>
internal sealed class CutSlashes
{
    private struct Slash
    {
        public MeshRenderer Renderer;
        public Vector3 Centre;
        public Vector3 Along;
        public double Start;
        public bool Playing;
    }

    private readonly Slash[] _slashes;
    private int _next;

    public CutSlashes(Node parent, int count)
    {
        var scene = parent.Scene ?? throw new InvalidOperationException("The streaks' parent must be in a scene.");
        _slashes = new Slash[Math.Max(1, count)];
        for (int i = 0; i < _slashes.Length; i++)
        {
            var mesh = new Mesh("CutSlash");
            SlashMesh.Prepare(mesh);
            var renderer = scene.CreateNode("CutSlash", parent).AddComponent(new MeshRenderer
            {
                Mesh = mesh,
                Material = new Material("CutSlash", Color.White) { Unlit = true, DoubleSided = true, Blend = BlendMode.Additive },
                CastsShadow = false,
                Visible = false,
            });
            _slashes[i] = new Slash { Renderer = renderer };
        }
    }

    /// <summary>Streaks showing now.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _slashes.Length; i++) if (_slashes[i].Playing) n++;
            return n;
        }
    }

    /// <summary>The streak that started last, if it still shows.</summary>
    public MeshRenderer? Latest
    {
        get
        {
            ref var last = ref _slashes[(_next + _slashes.Length - 1) % _slashes.Length];
            return last.Playing ? last.Renderer : null;
        }
    }

    /// <summary>Starts a streak through <paramref name="centre"/> along <paramref name="along"/> at game time <paramref name="now"/>.</summary>
    public void Play(Vector3 centre, Vector3 along, double now, Vector3 eye)
    {
        if (!(along.LengthSquared() >= 1e-10f) || !float.IsFinite(centre.X + centre.Y + centre.Z)) return;
        ref var slash = ref _slashes[_next];
        _next = (_next + 1) % _slashes.Length;
        slash.Centre = centre;
        slash.Along = Vector3.Normalize(along);
        slash.Start = now;
        slash.Playing = true;
        Draw(ref slash, now, eye);
    }

    public void Advance(double now, Vector3 eye)
    {
        for (int i = 0; i < _slashes.Length; i++)
            if (_slashes[i].Playing) Draw(ref _slashes[i], now, eye);
    }

    private static void Draw(ref Slash slash, double now, Vector3 eye)
    {
        float age = (float)(now - slash.Start);
        float u = age / FeedbackLooks.SlashLength;
        if (u >= 1f || !slash.Renderer.IsPresent())
        {
            slash.Playing = false;
            if (slash.Renderer.IsPresent()) slash.Renderer.Visible = false;
            return;
        }
        // Out to its full length in the first third, thinning all the while, fading in the second half.
        float reach = 1f - (1f - MathF.Min(1f, u * 3f)) * (1f - MathF.Min(1f, u * 3f));
        float halfLength = FeedbackLooks.SlashHalfLength * (0.35f + 0.65f * reach);
        float halfWidth = FeedbackLooks.SlashHalfWidth * (1f - 0.8f * u);
        float alpha = u < 0.5f ? 1f : 1f - (u - 0.5f) * 2f;
        var color = FeedbackLooks.SlashCore;
        SlashMesh.Write(slash.Renderer.Mesh!, slash.Centre, slash.Along, eye, halfLength, halfWidth, color.WithAlpha(color.A * alpha));
        slash.Renderer.Visible = true;
    }
}
