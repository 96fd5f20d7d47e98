/*
 * Checks that sampling an animation track through a caller-held cursor gives the same bits as a
 * slow, stateless lookup. Rotation tests build a clip from the shared key arrays, sample it over
 * awkward time orders and compare with Reference, which scans the keys afresh for each time.
 * RotationSegment is also held directly against Quaternion.Slerp, over chosen and random key
 * pairs. Bits turns the results into integers, so no rounding difference can hide behind a
 * tolerance.
 */
using System.Numerics;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Tests.Animation;

/// <summary>
/// Sampling a track from the key found last time, with each key pair's slerp angle worked out
/// once, gives what a plain search and the library's slerp give, to the bit, however the time moves.
/// </summary>
public class KeySamplingTests
{
    /// <summary>
    /// Paired by index with s_keyValues. Times must rise strictly, since Reference divides by the
    /// gap between neighbours.
    /// </summary>
    private static readonly float[] s_keyTimes = { 0f, 0.1f, 0.25f, 0.3f, 0.55f, 0.9f, 1f };

    private static readonly Quaternion[] s_keyValues =
    {
        MathX.Euler(0f, 0f, 0f),
        MathX.Euler(10f, -20f, 5f),
        MathX.Euler(10f, -20f, 5f),             // a pair that does not move: the linear branch
        Quaternion.Negate(MathX.Euler(12f, -18f, 4f)), // the far sign of a nearby rotation: blends the short way
        MathX.Euler(170f, 60f, -90f),
        MathX.Euler(-170f, -60f, 90f),
        MathX.Euler(0f, 1f, 0f),
    };

    /// <summary>Times in the order a body would ask for them: forwards, a wrap, a jump back, exact keys, outside the keys.</summary>
    private static readonly float[][] s_timeSequences =
    {
        Forward(0f, 1f, 1f / 60f),
        Forward(0.5f, 2.5f, 0.037f).Select(t => t % 1f).ToArray(),
        new[] { 0.95f, 0.05f, 0.6f, 0.29f, 0.3f, 0.31f, 0.1f, 0.1f, 0.099f },
        new[] { -1f, 0f, 1f, 2f, 0.25f, 0.9f, 0.0001f, 0.9999f },
        Forward(1f, 0f, -0.013f),
    };

    public static TheoryData<float[]> TimeSequences
    {
        get
        {
            var data = new TheoryData<float[]>();
            foreach (var times in s_timeSequences) data.Add(times);
            return data;
        }
    }

    /// <summary>
    /// The sign of step picks the end test, so a negative step counts down. Adding step repeatedly
    /// lets rounding build up, which gives times that rarely fall on round fractions. A zero step
    /// with from at or past to would never end.
    /// </summary>
    private static float[] Forward(float from, float to, float step)
    {
        var times = new List<float>();
        for (float t = from; step > 0f ? t <= to : t >= to; t += step) times.Add(t);
        return times.ToArray();
    }

    [Theory]
    [MemberData(nameof(TimeSequences))]
    public void A_track_sampled_with_a_cursor_matches_a_fresh_search_and_the_library_slerp(float[] times)
    {
        var clip = new AnimationClip("moves", 1f, loop: true);
        for (int k = 0; k < s_keyTimes.Length; k++) clip.AddRotationKey("Bone", s_keyTimes[k], s_keyValues[k]);
        var track = clip.FindRotationTrack("Bone")!;
        var keys = track.Keys;

        // One cursor lives through the whole sequence, so each sample starts from wherever the
        // previous time left it, including after a wrap or a jump back.
        int cursor = 0;
        foreach (float t in times)
        {
            var expected = Reference(keys, t);
            Assert.Equal(Bits(expected), Bits(track.Sample(t, ref cursor)));
            Assert.Equal(Bits(expected), Bits(track.Sample(t)));
        }
    }

    [Fact]
    public void Keys_added_after_sampling_are_sampled_with_their_own_angles()
    {
        var clip = new AnimationClip("grows", 1f);
        clip.AddRotationKey("Bone", 0f, Quaternion.Identity);
        clip.AddRotationKey("Bone", 1f, MathX.Euler(0f, 90f, 0f));
        var track = clip.FindRotationTrack("Bone")!;
        int cursor = 0;
        // Sampling first leaves the cursor, and any angle worked out for the pair, belonging to
        // the single segment from 0 to 1.
        track.Sample(0.75f, ref cursor);

        // The new key lands between the existing two and splits their segment. Time 0.75 was three
        // quarters of the way from 0 to 1; now it is half way from 0.5 to 1, so an angle kept from
        // the old pair would give a wrong rotation.
        clip.AddRotationKey("Bone", 0.5f, MathX.Euler(0f, -90f, 0f));
        var keys = track.Keys;
        foreach (float t in new[] { 0.25f, 0.75f, 0.5f })
            Assert.Equal(Bits(Reference(keys, t)), Bits(track.Sample(t, ref cursor)));
    }

    [Fact]
    public void A_position_track_sampled_with_a_cursor_matches_a_fresh_search()
    {
        var clip = new AnimationClip("bob", 1f, loop: true);
        var track = clip.GetOrAddRootPositionTrack("Hips");
        // The squared z makes the slope differ in every segment, so picking a wrong neighbour
        // changes the result.
        for (int k = 0; k < s_keyTimes.Length; k++) track.AddKey(s_keyTimes[k], new Vector3(k, -k * 0.5f, k * k));
        // Declared outside both loops, so the cursor also carries over from the end of one
        // sequence to the start of the next.
        int cursor = 0;
        foreach (var times in s_timeSequences)
            foreach (float t in times)
                Assert.Equal(track.Sample(t), track.Sample(t, ref cursor));
    }

    /// <summary>
    /// Pairs near the places where a slerp changes course: equal keys, opposite signs, and a 179.9°
    /// turn, whose half angle puts the dot just above zero.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion> KeyPairs => new()
    {
        { Quaternion.Identity, MathX.Euler(0f, 90f, 0f) },
        { MathX.Euler(30f, 10f, 0f), MathX.Euler(30f, 10f, 0f) },
        { MathX.Euler(30f, 10f, 0f), Quaternion.Negate(MathX.Euler(31f, 10f, 0f)) },
        { new Quaternion(1f, 0f, 0f, 0f), new Quaternion(-0f, -1f, -0f, -0f) }, // a dot of negative zero
        { MathX.Euler(0f, 0f, 0f), MathX.Euler(0f, 179.9f, 0f) },
        { MathX.Euler(0f, 0f, 0f), MathX.Euler(0f, 0.01f, 0f) },
    };

    [Theory]
    [MemberData(nameof(KeyPairs))]
    public void A_segment_interpolates_exactly_as_the_library_slerp(Quaternion from, Quaternion to)
    {
        var segment = new RotationSegment(from, to);
        // Sixty-fourths are exact in binary, and the loop includes both ends, 0 and 1.
        for (int i = 0; i <= 64; i++)
        {
            float amount = i / 64f;
            Assert.Equal(Bits(Quaternion.Slerp(from, to, amount)), Bits(segment.Interpolate(from, to, amount)));
        }
        // The fixed seed adds amounts that are not neat fractions, yet repeats them on each run.
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            float amount = random.NextSingle();
            Assert.Equal(Bits(Quaternion.Slerp(from, to, amount)), Bits(segment.Interpolate(from, to, amount)));
        }
    }

    [Fact]
    public void Segments_of_random_key_pairs_interpolate_exactly_as_the_library_slerp()
    {
        var random = new Random(11);
        // NextSingle gives 0 up to but not including 1, so each component falls in -1 to 1 before
        // normalising.
        Quaternion Any() => Quaternion.Normalize(new Quaternion(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f));
        for (int i = 0; i < 2000; i++)
        {
            var from = Any();
            // Every other pair close together, as neighbouring keys of a clip are.
            var to = i % 2 == 0 ? Any() : Quaternion.Normalize(from + new Quaternion(random.NextSingle() * 0.05f, 0f, random.NextSingle() * 0.05f, 0f));
            float amount = random.NextSingle();
            Assert.Equal(Bits(Quaternion.Slerp(from, to, amount)), Bits(new RotationSegment(from, to).Interpolate(from, to, amount)));
        }
    }

    /// <summary>The rotation at <paramref name="time"/> found the plain way: a scan for the keys, then the library's slerp.</summary>
    private static Quaternion Reference(IReadOnlyList<RotationKey> keys, float time)
    {
        // Written as a negation so that a NaN time, which fails every comparison, also takes the
        // first key.
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        // The two returns above leave a time strictly between the first and last key, so the scan
        // stops before running off the end. A time exactly on a key moves on to the segment that
        // starts there, with amount 0.
        int i = 0;
        while (keys[i + 1].Time <= time) i++;
        // For time 0.4 the keys are 0.3 and 0.55, so the amount is 0.1 / 0.25 = 0.4.
        return MathX.Slerp(keys[i].Value, keys[i + 1].Value, (time - keys[i].Time) / (keys[i + 1].Time - keys[i].Time));
    }

    /// <summary>
    /// Stricter than float equality: 0 and -0 differ here, and so do q and -q, though they are the
    /// same rotation.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
