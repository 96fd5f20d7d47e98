using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crossblade.Platform.Physics;

/// <summary>
/// Closed-form overlap tests for the plain shapes most contacts are made of: spheres and capsules
/// against each other and against boxes, each on its own or turned and offset on its body. Each test
/// answers only where the two are apart, or overlap, by more than <see cref="Margin"/>: there
/// Jitter's own overlap test (GJK) gives the same answer, and this one gives it without iterating.
/// Nearer the surface, and for every other shape, the answer is <see cref="Answer.Unsure"/> and
/// Jitter decides, so the contact pass finds exactly the pairs Jitter alone would.
/// </summary>
/// <remarks>
/// Jitter calls two shapes overlapping once its search comes within 1e-4 m of them, so a gap ten
/// times that is surely a gap to it; an overlap deeper than the margin leaves it no separating
/// plane to find. Everything is worked out in doubles, relative to the first body's position, so
/// rounding stays far below the margin wherever the level lies.
/// </remarks>
internal static class ShapeOverlap
{
    /// <summary>Metres of gap or of overlap beyond which the answer here is Jitter's answer.</summary>
    internal const double Margin = 1e-3;

    // How far a transformed shape's matrix may be from a rotation and still be read as one.
    private const double RotationTolerance = 1e-4;

    internal enum Answer
    {
        /// <summary>Too near to call, or a shape these tests do not know: ask Jitter.</summary>
        Unsure,
        Apart,
        Overlapping,
    }

    /// <summary>Whether shape <paramref name="a"/> on its body's pose overlaps shape <paramref name="b"/> on its own.</summary>
    public static Answer Test(RigidBodyShape a, RigidBodyShape b, in JQuaternion orientationA, in JQuaternion orientationB,
        in JVector positionA, in JVector positionB)
    {
        // The same subtraction Jitter's test starts from: both shapes relative to the first body.
        var offsetB = positionB - positionA;
        if (!Solid.Of(a, orientationA, Vec.Zero, out var first) || !Solid.Of(b, orientationB, new Vec(offsetB), out var second))
            return Answer.Unsure;
        if (first.IsBox && second.IsBox) return Answer.Unsure;
        double distance = first.IsBox ? SegmentBoxDistance(second, first)
            : second.IsBox ? SegmentBoxDistance(first, second)
            : SegmentSegmentDistance(first, second);
        double reach = first.Radius + second.Radius;
        if (distance > reach + Margin) return Answer.Apart;
        if (distance < reach - Margin) return Answer.Overlapping;
        return Answer.Unsure;
    }

    /// <summary>A sphere or capsule (a segment grown by a radius) or a box, in world axes relative to the first body.</summary>
    private readonly struct Solid
    {
        private Solid(Vec centre, Vec halfSegment, double radius)
        {
            Centre = centre;
            HalfSegment = halfSegment;
            Radius = radius;
            AxisX = AxisY = AxisZ = HalfSize = Vec.Zero;
            IsBox = false;
        }

        private Solid(Vec centre, Vec axisX, Vec axisY, Vec axisZ, Vec halfSize)
        {
            Centre = centre;
            AxisX = axisX;
            AxisY = axisY;
            AxisZ = axisZ;
            HalfSize = halfSize;
            HalfSegment = Vec.Zero;
            Radius = 0;
            IsBox = true;
        }

        public Vec Centre { get; }

        /// <summary>From the centre to one end of a capsule's segment (zero for a sphere).</summary>
        public Vec HalfSegment { get; }

        public double Radius { get; }

        public bool IsBox { get; }

        public Vec AxisX { get; }

        public Vec AxisY { get; }

        public Vec AxisZ { get; }

        public Vec HalfSize { get; }

        public static bool Of(RigidBodyShape shape, in JQuaternion orientation, Vec position, out Solid solid)
        {
            var turn = new Turn(orientation);
            RigidBodyShape inner = shape;
            var centre = position;
            var x = new Vec(1, 0, 0);
            var y = new Vec(0, 1, 0);
            var z = new Vec(0, 0, 1);
            if (shape is TransformedShape transformed)
            {
                inner = transformed.OriginalShape;
                var m = transformed.Transformation;
                // The matrix's columns are where it takes the shape's own axes.
                x = new Vec(m.M11, m.M21, m.M31);
                y = new Vec(m.M12, m.M22, m.M32);
                z = new Vec(m.M13, m.M23, m.M33);
                if (!IsRotation(x, y, z))
                {
                    solid = default;
                    return false;
                }
                centre += turn.Apply(new Vec(transformed.Translation));
            }
            switch (inner)
            {
                case CapsuleShape capsule:
                    solid = new Solid(centre, turn.Apply(y) * (0.5 * capsule.Length), capsule.Radius);
                    return true;
                case SphereShape sphere:
                    solid = new Solid(centre, Vec.Zero, sphere.Radius);
                    return true;
                case BoxShape box:
                    var size = new Vec(box.Size);
                    solid = new Solid(centre, turn.Apply(x), turn.Apply(y), turn.Apply(z), size * 0.5);
                    return true;
                default:
                    solid = default;
                    return false;
            }
        }

        private static bool IsRotation(Vec x, Vec y, Vec z) =>
            Math.Abs(x.Dot(x) - 1) < RotationTolerance && Math.Abs(y.Dot(y) - 1) < RotationTolerance && Math.Abs(z.Dot(z) - 1) < RotationTolerance
            && Math.Abs(x.Dot(y)) < RotationTolerance && Math.Abs(y.Dot(z)) < RotationTolerance && Math.Abs(z.Dot(x)) < RotationTolerance
            && x.Cross(y).Dot(z) > 0;
    }

    /// <summary>The least distance between the segments of two spheres or capsules.</summary>
    private static double SegmentSegmentDistance(in Solid a, in Solid b)
    {
        var startA = a.Centre - a.HalfSegment;
        var startB = b.Centre - b.HalfSegment;
        var alongA = a.HalfSegment * 2;
        var alongB = b.HalfSegment * 2;
        var between = startA - startB;
        double lengthA = alongA.Dot(alongA);
        double lengthB = alongB.Dot(alongB);
        double f = alongB.Dot(between);
        double s, t;
        // A segment shorter than a nanometre is a point (a sphere, or a capsule as short as one).
        const double tiny = 1e-18;
        if (lengthA <= tiny && lengthB <= tiny)
        {
            s = t = 0;
        }
        else if (lengthA <= tiny)
        {
            s = 0;
            t = Math.Clamp(f / lengthB, 0, 1);
        }
        else
        {
            double c = alongA.Dot(between);
            if (lengthB <= tiny)
            {
                t = 0;
                s = Math.Clamp(-c / lengthA, 0, 1);
            }
            else
            {
                double cross = alongA.Dot(alongB);
                double denominator = lengthA * lengthB - cross * cross;
                // Parallel segments: any start will do, the clamping below finds the nearest pair.
                s = denominator > 1e-12 * lengthA * lengthB ? Math.Clamp((cross * f - c * lengthB) / denominator, 0, 1) : 0;
                t = (cross * s + f) / lengthB;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / lengthA, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((cross - c) / lengthA, 0, 1);
                }
            }
        }
        var gap = startA + alongA * s - (startB + alongB * t);
        return Math.Sqrt(gap.Dot(gap));
    }

    /// <summary>
    /// The least distance between the segment of a sphere or capsule and a box. Along the segment the
    /// squared distance is a sum of one quadratic per axis on which the point lies outside the box, so
    /// between the places where the segment crosses a face plane it is one quadratic, whose least
    /// value on that piece is found directly.
    /// </summary>
    private static double SegmentBoxDistance(in Solid capsule, in Solid box)
    {
        // The segment in the box's own frame, from start (t = 0) to end (t = 1).
        var toStart = capsule.Centre - capsule.HalfSegment - box.Centre;
        var along = capsule.HalfSegment * 2;
        Span<double> start = stackalloc double[3] { toStart.Dot(box.AxisX), toStart.Dot(box.AxisY), toStart.Dot(box.AxisZ) };
        Span<double> step = stackalloc double[3] { along.Dot(box.AxisX), along.Dot(box.AxisY), along.Dot(box.AxisZ) };
        Span<double> half = stackalloc double[3] { box.HalfSize.X, box.HalfSize.Y, box.HalfSize.Z };

        Span<double> cuts = stackalloc double[8];
        int count = 0;
        cuts[count++] = 0;
        cuts[count++] = 1;
        for (int k = 0; k < 3; k++)
        {
            if (step[k] == 0) continue;
            double low = (-half[k] - start[k]) / step[k];
            double high = (half[k] - start[k]) / step[k];
            if (low > 0 && low < 1) cuts[count++] = low;
            if (high > 0 && high < 1) cuts[count++] = high;
        }
        var pieces = cuts[..count];
        pieces.Sort();

        double least = double.MaxValue;
        for (int i = 0; i + 1 < pieces.Length; i++)
        {
            double from = pieces[i];
            double to = pieces[i + 1];
            if (!(to > from)) continue;
            double middle = 0.5 * (from + to);
            // On this piece each axis is wholly below, inside or above the box: a fixed quadratic.
            double quadratic = 0, linear = 0;
            for (int k = 0; k < 3; k++)
            {
                double at = start[k] + step[k] * middle;
                double face = at > half[k] ? half[k] : at < -half[k] ? -half[k] : double.NaN;
                if (double.IsNaN(face)) continue;
                quadratic += step[k] * step[k];
                linear += step[k] * (start[k] - face);
            }
            double t = quadratic > 0 ? Math.Clamp(-linear / quadratic, from, to) : from;
            least = Math.Min(least, SquaredDistanceToBox(start, step, half, t));
        }
        // A sphere (no length) is one point: the loop above saw the single piece [0, 1].
        return Math.Sqrt(least);
    }

    private static double SquaredDistanceToBox(ReadOnlySpan<double> start, ReadOnlySpan<double> step, ReadOnlySpan<double> half, double t)
    {
        double sum = 0;
        for (int k = 0; k < 3; k++)
        {
            double at = start[k] + step[k] * t;
            double outside = at > half[k] ? at - half[k] : at < -half[k] ? -half[k] - at : 0;
            sum += outside * outside;
        }
        return sum;
    }

    /// <summary>A rotation from a Jitter quaternion, applied in doubles.</summary>
    private readonly struct Turn
    {
        private readonly Vec _axis;
        private readonly double _w;

        public Turn(in JQuaternion q)
        {
            _axis = new Vec(q.X, q.Y, q.Z);
            _w = q.W;
        }

        public Vec Apply(Vec v)
        {
            var twice = _axis.Cross(v) * 2;
            return v + twice * _w + _axis.Cross(twice);
        }
    }

    private readonly record struct Vec(double X, double Y, double Z)
    {
        public static readonly Vec Zero = new(0, 0, 0);

        public Vec(in JVector v) : this(v.X, v.Y, v.Z) { }

        public double Dot(Vec o) => X * o.X + Y * o.Y + Z * o.Z;

        public Vec Cross(Vec o) => new(Y * o.Z - Z * o.Y, Z * o.X - X * o.Z, X * o.Y - Y * o.X);

        public static Vec operator +(Vec a, Vec b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

        public static Vec operator -(Vec a, Vec b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

        public static Vec operator *(Vec a, double k) => new(a.X * k, a.Y * k, a.Z * k);
    }
}
