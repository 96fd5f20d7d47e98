using System.Numerics;
using Crossblade.Game.Art.Interface;
using Crossblade.Platform.Rendering;
using static Crossblade.Platform.Rendering.ShapeDistance;

namespace Crossblade.Game.Art;

/// <summary>The reduce-motion switch's icon: a ball rushing along, three speed lines streaming behind it.</summary>
internal static class ReduceMotionIcon
{
    private const float LineHalfWidth = 0.036f;

    /// <summary>The icon in the settings switches' style: white when on, grey and struck through when off.</summary>
    public static Picture Paint(bool on) => InterfacePainter.SwitchIcon("ReduceMotion", Shape, on);

    /// <summary>The distance to the icon (negative inside), in fractions of the picture from its top-left corner.</summary>
    public static float Shape(Vector2 p)
    {
        float ball = Circle(p, new Vector2(0.655f, 0.5f), 0.185f);
        // The middle line is the longest; all stop short of the ball, so the lines read as its wake.
        float lines = MathF.Min(Capsule(p, new Vector2(0.17f, 0.355f), new Vector2(0.385f, 0.355f), LineHalfWidth),
            MathF.Min(Capsule(p, new Vector2(0.09f, 0.5f), new Vector2(0.37f, 0.5f), LineHalfWidth),
                Capsule(p, new Vector2(0.17f, 0.645f), new Vector2(0.385f, 0.645f), LineHalfWidth)));
        return MathF.Min(ball, lines);
    }
}
