using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Physics;

/// <summary>Wireframes of the primitive shapes, drawn in a frame given by a position and a rotation.</summary>
internal static class PhysicsDebugShapes
{
    // Enough segments for a circle to read as round at debug-view distances.
    private const int CircleSegments = 16;

    /// <summary>The twelve edges of the box from <paramref name="min"/> to <paramref name="max"/> (local).</summary>
    public static void Box(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Vector3 min, Vector3 max, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            c[i] = position + Vector3.Transform(local, rotation);
        }
        for (int i = 0; i < 8; i++)
        {
            // Corner i joins the corners that differ from it in exactly one axis bit.
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) draw.DrawLine(c[i], c[i | bit], color);
        }
    }

    public static void Sphere(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, float radius, Color color)
    {
        Circle(draw, position, rotation, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, radius, 0f, 2f * MathF.PI, color);
        Circle(draw, position, rotation, Vector3.Zero, Vector3.UnitX, Vector3.UnitY, radius, 0f, 2f * MathF.PI, color);
        Circle(draw, position, rotation, Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, radius, 0f, 2f * MathF.PI, color);
    }

    /// <summary>A capsule along local y: two rings, four side lines and the arcs of both caps.</summary>
    public static void Capsule(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, float radius, float halfLength, Color color)
    {
        var top = new Vector3(0, halfLength, 0);
        var bottom = -top;
        Circle(draw, position, rotation, top, Vector3.UnitX, Vector3.UnitZ, radius, 0f, 2f * MathF.PI, color);
        Circle(draw, position, rotation, bottom, Vector3.UnitX, Vector3.UnitZ, radius, 0f, 2f * MathF.PI, color);
        Span<Vector3> sides = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        for (int i = 0; i < sides.Length; i++)
        {
            var offset = sides[i] * radius;
            draw.DrawLine(position + Vector3.Transform(bottom + offset, rotation), position + Vector3.Transform(top + offset, rotation), color);
        }
        Circle(draw, position, rotation, top, Vector3.UnitX, Vector3.UnitY, radius, 0f, MathF.PI, color);
        Circle(draw, position, rotation, top, Vector3.UnitZ, Vector3.UnitY, radius, 0f, MathF.PI, color);
        Circle(draw, position, rotation, bottom, Vector3.UnitX, Vector3.UnitY, radius, MathF.PI, 2f * MathF.PI, color);
        Circle(draw, position, rotation, bottom, Vector3.UnitZ, Vector3.UnitY, radius, MathF.PI, 2f * MathF.PI, color);
    }

    /// <summary>An arc around local <paramref name="centre"/> in the plane of <paramref name="u"/> and <paramref name="v"/>.</summary>
    private static void Circle(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Vector3 centre,
        Vector3 u, Vector3 v, float radius, float from, float to, Color color)
    {
        int segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments * (to - from) / (2f * MathF.PI)));
        var previous = position + Vector3.Transform(centre + (u * MathF.Cos(from) + v * MathF.Sin(from)) * radius, rotation);
        for (int i = 1; i <= segments; i++)
        {
            float angle = from + (to - from) * i / segments;
            var next = position + Vector3.Transform(centre + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius, rotation);
            draw.DrawLine(previous, next, color);
            previous = next;
        }
    }
}
