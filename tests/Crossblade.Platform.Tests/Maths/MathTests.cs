/*
 * Checks the MathX helpers for rotations, interpolation, planes and angles, and the keyed curves
 * of ResponseCurve, against values worked out by hand or with System.Numerics. The helpers at the
 * top settle what counts as equal: vectors by their distance, rotations by a comparison that
 * ignores a quaternion's sign, or by the angle between them in degrees. Theories take their rows
 * from the static TheoryData properties or from inline data. The two tests over random rotations
 * use a fixed seed, so a failing case comes back on the next run. No test leaves state behind for
 * another.
 */
using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Tests.Maths;

public class MathTests
{
    /// <summary>
    /// The tolerance bounds the distance between the points, not each component: being 1e-4 off on
    /// all three axes is 1.7e-4 and fails. A NaN in the result fails too, since no comparison with
    /// NaN holds.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: q and -q count as equal.</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) >= 1f - tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// The turn from one rotation to the other, in degrees from 0 to 180. The dot product of unit
    /// quaternions is the cosine of half the angle, hence the doubling: identity against a 90° turn
    /// gives 0.7071, an arc cosine of 45° and a result of 90°.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // Rounding can lift the dot product of equal rotations just above 1, where Acos returns
        // NaN; the cap keeps that case at 0°.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        return 2f * MathF.Acos(dot) * MathX.Rad2Deg;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---------------------------------------------------------------- look rotation

    [Fact]
    public void Looking_along_plus_z_is_no_rotation()
    {
        SameRotation(Quaternion.Identity, MathX.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        // A zero forward has no direction to look in, and must give identity, not a quaternion of
        // NaNs.
        SameRotation(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    /// <summary>
    /// The forwards are mostly not of unit length, so the result must not depend on it. In the last
    /// two rows forward is parallel to the up hint, so their cross product is zero and cannot
    /// supply a right axis.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Forwards => new()
    {
        { V(1, 0, 0), Vector3.UnitY },
        { V(0, 0, -1), Vector3.UnitY },
        { V(0.3f, -0.4f, 2f), Vector3.UnitY },
        { V(-5f, 1f, -0.5f), V(0.2f, 1f, 0.1f) },
        { V(0, 1, 0), Vector3.UnitY },   // straight up
        { V(0, -3, 0), Vector3.UnitY },  // straight down
    };

    [Theory]
    [MemberData(nameof(Forwards))]
    public void Look_rotation_turns_plus_z_onto_forward_and_keeps_up_upward(Vector3 forward, Vector3 up)
    {
        var q = MathX.LookRotation(forward, up);
        Near(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var turnedUp = Vector3.Transform(Vector3.UnitY, q);
        // The turned up axis must be square to forward in every row, also when looking straight up
        // or down.
        Assert.Equal(0f, Vector3.Dot(turnedUp, Vector3.Normalize(forward)), 1e-4f);
        // With forward along the up hint, the hint says nothing about the roll, so the checks on
        // up are left out for the two vertical rows.
        if (Vector3.Cross(up, forward).LengthSquared() > 1e-6f)
        {
            Assert.True(Vector3.Dot(turnedUp, up) > 0f);
            // Up stays in the plane of forward and the up hint: the right axis is level with it.
            Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitX, q), up), 1e-4f);
        }
    }

    // ---------------------------------------------------------------- Euler angles

    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        // degrees (x, y, z), a vector, where the rotation takes it
        { V(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { V(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { V(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { V(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { V(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { V(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
        // Two angles at once tell the order: x before y, z before y, z before x.
        { V(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { V(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { V(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { V(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
        { V(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void Euler_angles_apply_z_then_x_then_y(Vector3 degrees, Vector3 v, Vector3 expected)
    {
        // Row (90, 90, 0) on +X shows the order: the x turn leaves +X alone, then the y turn takes
        // it to -Z. With y first, +X would go to -Z and the x turn would carry that on to +Y.
        Near(expected, Vector3.Transform(v, MathX.Euler(degrees)));
    }

    [Fact]
    public void Euler_is_the_product_of_the_three_axis_turns_for_any_angles()
    {
        var random = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            // Each angle lies between -360 and 360, so negative angles and turns beyond 180° are
            // covered as well.
            var d = V(random.NextSingle() * 720f - 360f, random.NextSingle() * 720f - 360f, random.NextSingle() * 720f - 360f);
            // The right-most factor is applied first.
            var composed = MathX.AngleAxis(d.Y, Vector3.UnitY) * MathX.AngleAxis(d.X, Vector3.UnitX) * MathX.AngleAxis(d.Z, Vector3.UnitZ);
            // The comparison has to ignore the sign, because a full turn about an axis gives the
            // negated identity quaternion while leaving vectors where they were.
            SameRotation(composed, MathX.Euler(d));
        }
    }

    /// <summary>
    /// Readings come back wrapped: 400 becomes 40 and -720 becomes 0. A pitch of 120 reads as 180 -
    /// 120 = 60 with y and z both turned by 180, which is the same rotation.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerReadBacks => new()
    {
        { V(10, 20, 30), V(10, 20, 30) },
        { V(-10, -20, -30), V(350, 340, 330) },
        { V(0, 0, 0), V(0, 0, 0) },
        { V(45, 400, -720), V(45, 40, 0) },
        { V(120, 0, 0), V(60, 180, 180) }, // past straight down: read back the other way round
    };

    [Theory]
    [MemberData(nameof(EulerReadBacks))]
    public void To_euler_reads_angles_back_in_0_to_360(Vector3 degrees, Vector3 expected)
    {
        var read = MathX.ToEuler(MathX.Euler(degrees));
        // Compared as angles: 359.9999 and 0 are the same reading.
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected.X, read.X)) < 2e-3f, $"x: {read}");
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected.Y, read.Y)) < 2e-3f, $"y: {read}");
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected.Z, read.Z)) < 2e-3f, $"z: {read}");
    }

    [Fact]
    public void To_euler_round_trips_any_rotation_including_straight_up_and_down()
    {
        var random = new Random(5);
        // At x = 90 or -90 the y and z turns act about the same line, so many pairs of angles
        // describe one rotation. The list adds a pitch just short of that, and identity written
        // with a negative w.
        var cases = new List<Quaternion>
        {
            MathX.Euler(V(90, 30, 0)), MathX.Euler(V(-90, 10, 20)), MathX.Euler(V(90, 0, 45)),
            MathX.Euler(V(89.99f, 250, 10)), Quaternion.Identity, new Quaternion(0, 0, 0, -1),
            new Quaternion(1, 2, 3, 4), // not normalised
        };
        for (int i = 0; i < 200; i++)
            cases.Add(Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f)));

        foreach (var q in cases)
        {
            var e = MathX.ToEuler(q);
            Assert.InRange(e.X, 0f, 359.99999f);
            Assert.InRange(e.Y, 0f, 359.99999f);
            Assert.InRange(e.Z, 0f, 359.99999f);
            // Rotations are compared rather than angles, as the angles need not be unique. The
            // limit cannot be much tighter: a dot product one float step below 1 already reads as
            // about 0.04°.
            Assert.True(AngleBetween(q, MathX.Euler(e)) < 0.05f, $"{q} -> {e}");
        }
    }

    // ---------------------------------------------------------------- interpolation

    [Fact]
    public void Slerp_and_nlerp_clamp_t_and_hit_their_ends()
    {
        var a = MathX.AngleAxis(10, Vector3.UnitX);
        var b = MathX.AngleAxis(80, Vector3.UnitY);
        // Both functions must keep the same contract at the ends, so they run through the same
        // checks: t = -2 acts as 0 and t = 7 as 1.
        foreach (var lerp in new Func<Quaternion, Quaternion, float, Quaternion>[] { MathX.Slerp, MathX.Nlerp })
        {
            SameRotation(a, lerp(a, b, -2f));
            SameRotation(a, lerp(a, b, 0f));
            SameRotation(b, lerp(a, b, 1f));
            SameRotation(b, lerp(a, b, 7f));
            // A plain blend of two different unit quaternions is shorter than 1, so Nlerp has to
            // normalise its result to pass.
            Assert.Equal(1f, lerp(a, b, 0.3f).Length(), 1e-5f);
        }
    }

    [Fact]
    public void Slerp_and_nlerp_take_the_shorter_arc()
    {
        var a = Quaternion.Identity;
        // The same 90° turn written as the negated quaternion: the long way round would be 270°.
        var b = Quaternion.Negate(MathX.AngleAxis(90, Vector3.UnitY));
        var expected = MathX.AngleAxis(45, Vector3.UnitY);
        // Both can share one expected value only because t = 0.5 is the midpoint, where a
        // normalised blend and a constant-rate turn agree.
        SameRotation(expected, MathX.Slerp(a, b, 0.5f));
        SameRotation(expected, MathX.Nlerp(a, b, 0.5f));
    }

    [Fact]
    public void Slerp_turns_at_a_constant_rate()
    {
        var a = Quaternion.Identity;
        var b = MathX.AngleAxis(120, Vector3.UnitZ);
        // A quarter of 120° is 30°. A normalised blend would give about 27.8° here, so this tells
        // Slerp from Nlerp.
        Assert.Equal(30f, AngleBetween(a, MathX.Slerp(a, b, 0.25f)), 0.01f);
        Assert.Equal(90f, AngleBetween(a, MathX.Slerp(a, b, 0.75f)), 0.01f);
    }

    [Fact]
    public void Vector_lerp_clamps_and_hits_its_ends_exactly()
    {
        var a = V(0.1f, -3.3f, 7f);
        var b = V(2.2f, 0.7f, -1.9f);
        Assert.Equal(a, MathX.Lerp(a, b, -1f));
        Assert.Equal(a, MathX.Lerp(a, b, 0f));
        // The ends are compared exactly, since a + (b - a) * t can miss b by a rounding step at t
        // = 1.
        Assert.Equal(b, MathX.Lerp(a, b, 1f));
        Assert.Equal(b, MathX.Lerp(a, b, 3f));
        Near((a + b) / 2f, MathX.Lerp(a, b, 0.5f));
    }

    [Fact]
    public void Angle_axis_follows_the_right_hand_rule_and_ignores_axis_length()
    {
        // The axis has length 5, yet the turn must still be 90°. A zero axis, in the last check,
        // cannot be normalised and must give no rotation.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.AngleAxis(90, V(0, 5, 0))));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, MathX.AngleAxis(90, Vector3.UnitX)));
        SameRotation(Quaternion.Identity, MathX.AngleAxis(45, Vector3.Zero));
    }

    // ---------------------------------------------------------------- geometry

    [Fact]
    public void A_plane_from_three_points_faces_the_side_they_wind_counter_clockwise_from()
    {
        var a = V(0, 2, 0);
        var b = V(1, 2, 0);
        var c = V(0, 2, -1);
        // The normal follows (b - a) × (c - a): (1, 0, 0) × (0, 0, -1) = (0, 1, 0). D is minus the
        // normal's dot product with a point on the plane, here -2.
        var plane = MathX.PlaneFrom3Points(a, b, c);
        Near(Vector3.UnitY, plane.Normal);
        Assert.Equal(-2f, plane.D, 1e-5f);
        Assert.Equal(0f, Plane.DotCoordinate(plane, V(5, 2, 9)), 1e-5f);
        // DotCoordinate gives the signed distance from the plane, positive on the normal's side:
        // 3.5 - 2 = 1.5.
        Assert.Equal(1.5f, Plane.DotCoordinate(plane, V(-3, 3.5f, 1)), 1e-5f);

        // Swapping two points reverses the winding, which flips the normal and the sign of D
        // together.
        var reversed = MathX.PlaneFrom3Points(a, c, b);
        Near(-Vector3.UnitY, reversed.Normal);
        Assert.Equal(2f, reversed.D, 1e-5f);

        var tilted = MathX.PlaneFrom3Points(V(1, 0, 0), V(0, 1, 0), V(0, 0, 1));
        Near(Vector3.Normalize(V(1, 1, 1)), tilted.Normal);
        Assert.Equal(0f, Plane.DotCoordinate(tilted, V(1f / 3, 1f / 3, 1f / 3)), 1e-5f);
    }

    [Fact]
    public void Three_points_on_a_line_give_a_plane_with_no_normal()
    {
        var plane = MathX.PlaneFrom3Points(V(0, 0, 0), V(1, 1, 1), V(2, 2, 2));
        // The edges are parallel and their cross product is zero. The result must be exactly zero,
        // where normalising that product would give NaN.
        Assert.Equal(Vector3.Zero, plane.Normal);
        Assert.Equal(0f, plane.D);
    }

    /// <summary>
    /// The vector (0, 3, 4) is 5 long, so steps of 5 and 10 both end on the target. The row that
    /// starts on its target has no direction to move in and must stay put.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> MoveTowardsCases => new()
    {
        { V(0, 0, 0), V(10, 0, 0), 3f, V(3, 0, 0) },
        { V(0, 0, 0), V(0, 3, 4), 10f, V(0, 3, 4) },   // never past the target
        { V(0, 0, 0), V(0, 3, 4), 5f, V(0, 3, 4) },    // exactly reaching it
        { V(1, 1, 1), V(1, 1, 1), 2f, V(1, 1, 1) },    // already there
        { V(0, 0, 0), V(0, 0, 2), 0f, V(0, 0, 0) },
        { V(0, 0, 0), V(0, 0, 2), -1f, V(0, 0, -1) },  // a negative step moves away
    };

    [Theory]
    [MemberData(nameof(MoveTowardsCases))]
    public void Move_towards_steps_by_at_most_the_given_distance(Vector3 from, Vector3 to, float step, Vector3 expected)
    {
        Near(expected, MathX.MoveTowards(from, to, step), 1e-5f);
    }

    /// <summary>
    /// The difference is wrapped into one turn: 10 - 350 = -340 becomes 20, and 181 becomes -179.
    /// An exact half turn reads as +180, also when it comes from 540.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(30f, 10f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(0f, 181f, -179f)]
    public void Delta_angle_is_the_signed_shorter_turn(float from, float to, float expected)
    {
        Assert.Equal(expected, MathX.DeltaAngle(from, to), 1e-3f);
    }

    // ---------------------------------------------------------------- response curves

    [Fact]
    public void An_empty_curve_is_zero_and_a_one_key_curve_is_constant()
    {
        var empty = new ResponseCurve();
        // The tangents 3 and -3 must have no effect, because a single key has no segment to shape.
        var one = new ResponseCurve(new CurveKey(0.4f, 2.5f, 3f, -3f));
        // The infinities and NaN are included because a lookup by time must still give the
        // constant for them.
        foreach (var t in new[] { float.NegativeInfinity, -1f, 0f, 0.4f, 0.5f, 1f, 100f, float.NaN })
        {
            Assert.Equal(0f, empty.Evaluate(t));
            Assert.Equal(2.5f, one.Evaluate(t));
            Assert.Equal(-1.5f, ResponseCurve.Constant(-1.5f).Evaluate(t));
        }
    }

    [Fact]
    public void A_curve_passes_through_its_keys_follows_its_tangents_and_holds_flat_outside()
    {
        var curve = new ResponseCurve();
        // Added out of order: the curve keeps them sorted.
        curve.AddKey(1f, 1f, inTangent: 0f);
        curve.AddKey(0f, 0f, outTangent: 0f);
        curve.AddKey(3f, 0f, inTangent: -1f);
        curve.AddKey(2f, 2f, 0f, 0f);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, curve.Keys.Select(k => k.Time));

        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(2f, curve.Evaluate(2f));
        Assert.Equal(0f, curve.Evaluate(3f));
        // Flat tangents on both sides: the smoothstep 3s² − 2s³.
        Assert.Equal(0.15625f, curve.Evaluate(0.25f), 1e-5f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 1e-5f);
        // The key at time 1 was given no out tangent. Halfway between 1 and 2 the value is 1.5
        // only if that tangent defaults to flat.
        Assert.Equal(1.5f, curve.Evaluate(1.5f), 1e-5f);
        // Third segment: flat out of (2, 2), slope -1 into (3, 0): h00·2 + h11·(-1) at s = 0.5.
        Assert.Equal(0.5f * 2f + (-0.125f) * -1f, curve.Evaluate(2.5f), 1e-5f);
        // Clamped outside the keys.
        Assert.Equal(0f, curve.Evaluate(-5f));
        Assert.Equal(0f, curve.Evaluate(9f));
    }

    [Fact]
    public void Tangents_shape_a_segment_and_an_infinite_one_makes_a_step()
    {
        var hump = new ResponseCurve(new CurveKey(0f, 0f, 0f, 2f), new CurveKey(1f, 0f, -2f, 0f));
        // Both values are zero, so the height comes from the tangents alone: 0.125 · 2 + (-0.125)
        // · (-2) = 0.5.
        Assert.Equal(0.5f, hump.Evaluate(0.5f), 1e-5f);
        var step = new ResponseCurve(new CurveKey(0f, 1f, 0f, float.PositiveInfinity), new CurveKey(1f, 3f));
        // The segment holds its left value right up to the next key, which takes over exactly at
        // its own time.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(3f, step.Evaluate(1f));
    }

    [Fact]
    public void A_key_at_an_existing_time_replaces_it()
    {
        var curve = ResponseCurve.Linear(0f, 0f, 1f, 1f);
        int index = curve.AddKey(1f, 5f);
        // The returned index is the key's place in time order, and the count stays at 2 because
        // the old key is gone.
        Assert.Equal(1, index);
        Assert.Equal(2, curve.KeyCount);
        Assert.Equal(5f, curve.Evaluate(1f));
        // NaN compares with nothing, so such a key would have no place in the sorted order.
        Assert.Throws<ArgumentException>(() => curve.AddKey(float.NaN, 1f));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 4f, 0.5f, 1f)]
    [InlineData(0f, 0f, 2f, 4f, 1.5f, 3f)]
    [InlineData(1f, 10f, 3f, 0f, 2f, 5f)]
    [InlineData(1f, 10f, 3f, 0f, 0f, 10f)]
    [InlineData(1f, 10f, 3f, 0f, 4f, 0f)]
    public void A_linear_curve_is_a_straight_line_between_its_ends(float t0, float v0, float t1, float v1, float t, float expected)
    {
        Assert.Equal(expected, ResponseCurve.Linear(t0, v0, t1, v1).Evaluate(t), 1e-5f);
    }
    [Fact]
    public void A_curve_through_points_passes_through_each_and_rounds_a_hump_into_an_arc()
    {
        var arc = ResponseCurve.Through(new[] { new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(1f, 0f) });
        Assert.Equal(0f, arc.Evaluate(0f));
        Assert.Equal(1f, arc.Evaluate(0.5f));
        Assert.Equal(0f, arc.Evaluate(1f));
        // Rising with a slope of 2 out of the start and flat at the top: fuller than a smoothstep (0.5), under the top.
        Assert.Equal(0.625f, arc.Evaluate(0.25f), 1e-5f);
        Assert.Equal(arc.Evaluate(0.25f), arc.Evaluate(0.75f), 1e-5f);
        // Checks that the curve climbs all the way to the top, without a dip or overshoot between
        // the points.
        for (float t = 0.05f; t < 0.5f; t += 0.05f) Assert.True(arc.Evaluate(t) > arc.Evaluate(t - 0.05f), $"not rising at {t}");

        Assert.Equal(0f, ResponseCurve.Through(Array.Empty<System.Numerics.Vector2>()).Evaluate(0.5f));
        // Two points at one time are refused here, whereas AddKey lets the later key replace the
        // earlier one.
        Assert.Throws<ArgumentException>(() => ResponseCurve.Through(new[] { new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0.5f, 1f), new System.Numerics.Vector2(0.5f, 0f) }));
        Assert.Throws<ArgumentException>(() => ResponseCurve.Through(new[] { new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(1f, float.NaN) }));
    }
}
