using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Faces;

/// <summary>
/// Paints cartoon faces for humanoid bodies: two eyes, brows and a mouth on the skin colour, in a
/// square picture whose top is the forehead and whose bottom is the chin. Shapes are drawn with
/// smoothed edges so they stay clean when the picture is magnified.
/// </summary>
public static class FacePainter
{
    private static readonly Color s_eye = new(0.08f, 0.07f, 0.09f);
    private static readonly Color s_white = new(0.98f, 0.98f, 0.97f);
    private static readonly Color s_mouth = new(0.45f, 0.1f, 0.1f);

    /// <summary>A face of <paramref name="mood"/> on <paramref name="skin"/>, <paramref name="size"/> pixels square.</summary>
    public static Picture Paint(Color skin, FaceMood mood = FaceMood.Calm, int size = 64)
    {
        size = Math.Clamp(size, 16, 512);
        var picture = new Picture("Face." + mood, size, size);
        picture.Fill(skin with { A = 1f });
        var brow = Darken(skin, 0.35f);
        var cheek = Color.Lerp(skin, new Color(0.95f, 0.45f, 0.45f), 0.35f);
        const float eyeY = 0.38f, leftX = 0.3f, rightX = 0.7f, mouthY = 0.72f;

        if (mood is FaceMood.Calm or FaceMood.Happy)
        {
            Ellipse(picture, new Vector2(0.2f, 0.56f), new Vector2(0.07f, 0.045f), cheek);
            Ellipse(picture, new Vector2(0.8f, 0.56f), new Vector2(0.07f, 0.045f), cheek);
        }

        switch (mood)
        {
            case FaceMood.Dead:
                foreach (float x in stackalloc float[] { leftX, rightX })
                {
                    Segment(picture, new Vector2(x - 0.07f, eyeY - 0.07f), new Vector2(x + 0.07f, eyeY + 0.07f), 0.035f, s_eye);
                    Segment(picture, new Vector2(x - 0.07f, eyeY + 0.07f), new Vector2(x + 0.07f, eyeY - 0.07f), 0.035f, s_eye);
                }
                Segment(picture, new Vector2(0.38f, mouthY), new Vector2(0.62f, mouthY + 0.015f), 0.03f, s_mouth);
                break;
            case FaceMood.Hurt:
                foreach (float x in stackalloc float[] { leftX, rightX })
                {
                    // Squeezed shut: two strokes meeting towards the nose.
                    float inward = x < 0.5f ? 1f : -1f;
                    Segment(picture, new Vector2(x - 0.07f * inward, eyeY - 0.05f), new Vector2(x + 0.06f * inward, eyeY), 0.03f, s_eye);
                    Segment(picture, new Vector2(x + 0.06f * inward, eyeY), new Vector2(x - 0.07f * inward, eyeY + 0.05f), 0.03f, s_eye);
                }
                Ellipse(picture, new Vector2(0.5f, mouthY + 0.01f), new Vector2(0.07f, 0.08f), s_mouth);
                break;
            case FaceMood.Fierce:
                foreach (float x in stackalloc float[] { leftX, rightX })
                {
                    // Narrowed: wider than tall, the highlight kept small so the stare reads as hard.
                    Ellipse(picture, new Vector2(x, eyeY + 0.01f), new Vector2(0.08f, 0.06f), s_eye);
                    Ellipse(picture, new Vector2(x + 0.02f, eyeY - 0.005f), new Vector2(0.016f, 0.018f), s_white);
                }
                break;
            default:
                foreach (float x in stackalloc float[] { leftX, rightX })
                {
                    Ellipse(picture, new Vector2(x, eyeY), new Vector2(0.075f, 0.095f), s_eye);
                    Ellipse(picture, new Vector2(x + 0.022f, eyeY - 0.03f), new Vector2(0.022f, 0.026f), s_white);
                }
                break;
        }

        switch (mood)
        {
            case FaceMood.Calm:
                Brows(picture, eyeY - 0.15f, 0f, brow);
                Arc(picture, new Vector2(0.5f, mouthY - 0.08f), 0.12f, 35f, 145f, 0.03f, s_mouth);
                break;
            case FaceMood.Happy:
                Brows(picture, eyeY - 0.18f, -0.03f, brow);
                HalfDisc(picture, new Vector2(0.5f, mouthY - 0.04f), 0.14f, s_mouth);
                break;
            case FaceMood.Angry:
                Brows(picture, eyeY - 0.14f, 0.07f, brow);
                Arc(picture, new Vector2(0.5f, mouthY + 0.1f), 0.12f, 215f, 325f, 0.035f, s_mouth);
                break;
            case FaceMood.Hurt:
                Brows(picture, eyeY - 0.15f, -0.05f, brow);
                break;
            case FaceMood.Fierce:
                Brows(picture, eyeY - 0.135f, 0.1f, brow);
                // A wide open shout: the dark mouth with a band of upper teeth.
                Ellipse(picture, new Vector2(0.5f, mouthY + 0.02f), new Vector2(0.15f, 0.085f), s_mouth);
                Segment(picture, new Vector2(0.4f, mouthY - 0.035f), new Vector2(0.6f, mouthY - 0.035f), 0.035f, s_white);
                break;
        }
        picture.MarkChanged();
        return picture;
    }

    private static Color Darken(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, 1f);

    /// <summary>Two brows; a positive <paramref name="slant"/> lowers their inner ends (a frown).</summary>
    private static void Brows(Picture p, float y, float slant, Color c)
    {
        Segment(p, new Vector2(0.21f, y - slant), new Vector2(0.39f, y + slant), 0.035f, c);
        Segment(p, new Vector2(0.61f, y + slant), new Vector2(0.79f, y - slant), 0.035f, c);
    }

    /// <summary>An arc of a circle in picture units (y down), angles in degrees measured from +x towards +y.</summary>
    private static void Arc(Picture p, Vector2 centre, float radius, float fromDeg, float toDeg, float width, Color c)
    {
        const int steps = 10;
        var previous = Point(centre, radius, fromDeg);
        for (int i = 1; i <= steps; i++)
        {
            var next = Point(centre, radius, fromDeg + (toDeg - fromDeg) * i / steps);
            Segment(p, previous, next, width, c);
            previous = next;
        }
    }

    private static Vector2 Point(Vector2 centre, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    private static void HalfDisc(Picture p, Vector2 centre, float radius, Color c) =>
        PicturePainter.BlendShape(p, centre - new Vector2(radius + 0.02f), centre + new Vector2(radius + 0.02f), (x, y) =>
        {
            var d = new Vector2(x, y) - centre;
            // Inside the circle and below its centre line (y grows downwards).
            return MathF.Max(d.Length() - radius, -d.Y);
        }, c);

    private static void Ellipse(Picture p, Vector2 centre, Vector2 radii, Color c) =>
        PicturePainter.BlendShape(p, centre - radii - new Vector2(0.02f), centre + radii + new Vector2(0.02f), (x, y) =>
        {
            var q = (new Vector2(x, y) - centre) / radii;
            // Distance approximated in picture units by scaling back with the smaller radius.
            return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
        }, c);

    private static void Segment(Picture p, Vector2 a, Vector2 b, float width, Color c) =>
        PicturePainter.BlendShape(p, Vector2.Min(a, b) - new Vector2(width + 0.02f), Vector2.Max(a, b) + new Vector2(width + 0.02f), (x, y) =>
        {
            var pa = new Vector2(x, y) - a;
            var ba = b - a;
            float h = ba.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / ba.LengthSquared(), 0f, 1f) : 0f;
            return (pa - ba * h).Length() - width * 0.5f;
        }, c);
}
