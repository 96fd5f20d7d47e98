using Crossblade.Platform.Animation;

namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// The motion of humanoid bodies, made by our own code for the skeleton of
/// <see cref="HumanoidBuilder"/>: idle, walk, run, a sword attack, a hit reaction, a death fall,
/// a confused head shake and dances. Every clip keys all the body's bones (30 keys a second) and
/// moves the hips, so a clip never leaves a limb in the T-pose. Each call makes new clips.
/// </summary>
public static class HumanoidClips
{
    public const string IdleName = "idle";
    public const string WalkName = "walk";
    public const string RunName = "run";
    public const string AttackName = "attack";
    public const string HitName = "hit";
    public const string DeadName = "dead";
    public const string ConfuseName = "confuse";
    /// <summary>The name of the dance in the humanoid controller's own "Dance" slot.</summary>
    public const string DanceName = "dance";
    public const string DanceArmsName = "dance_arms";
    public const string DanceHopName = "dance_hop";

    private const float KeysPerSecond = 30f;
    private const float Tau = MathF.PI * 2f;

    private delegate void Pose(HumanoidPose p, float t);

    /// <summary>Standing at ease, breathing, swaying a little; loops every 3 s.</summary>
    public static AnimationClip Idle() => Make(IdleName, 3f, true, static (p, t) =>
    {
        float phase = Tau * t / 3f;
        float breath = MathF.Sin(phase);
        p.Torso(HumanoidPose.Hips, 0f, 0f, 1.2f * MathF.Sin(phase));
        p.Torso(HumanoidPose.Spine, 1f, 0f, -0.8f * MathF.Sin(phase));
        p.Torso(HumanoidPose.Chest, -1.6f * breath);
        p.Torso(HumanoidPose.Neck, 0f);
        p.Torso(HumanoidPose.Head, 2f * MathF.Sin(phase + 1f), 4f * MathF.Sin(phase * 2f) * 0.5f);
        p.Arm(true, 77f + 2f * breath, 5f);
        p.Arm(false, 77f + 2f * breath, 5f);
        p.Elbow(true, 14f + 3f * breath);
        p.Elbow(false, 14f + 3f * breath);
        p.Leg(true, 1f, 3f);
        p.Leg(false, -1f, 3f);
        p.Knee(true, 4f);
        p.Knee(false, 4f);
        p.HipsOffset = new(0f, -0.004f * (1f - MathF.Cos(phase)), 0f);
    });

    /// <summary>A walk on the spot: legs swing opposite the arms, the hips bob and turn; one stride pair a second.</summary>
    public static AnimationClip Walk() => Make(WalkName, 1f, true, static (p, t) =>
    {
        float phase = Tau * t;
        float s = MathF.Sin(phase);
        float c = MathF.Cos(phase);
        Stride(p, true, 26f * s, 6f + 38f * Pow(MathF.Max(0f, c), 1.5f), 0.75f);
        Stride(p, false, -26f * s, 6f + 38f * Pow(MathF.Max(0f, -c), 1.5f), 0.75f);
        p.Arm(true, 80f, 4f - 22f * s);
        p.Arm(false, 80f, 4f + 22f * s);
        p.Elbow(true, 16f + 12f * MathF.Max(0f, -s));
        p.Elbow(false, 16f + 12f * MathF.Max(0f, s));
        p.Torso(HumanoidPose.Hips, 0f, -6f * s, 2f * c);
        p.Torso(HumanoidPose.Spine, 3f, 2f * s);
        p.Torso(HumanoidPose.Chest, 1f, 7f * s);
        p.Torso(HumanoidPose.Head, 2f, -4f * s);
        p.HipsOffset = new(0f, 0.012f * MathF.Cos(2f * phase) - 0.014f, 0f);
    });

    /// <summary>A run on the spot: bigger, faster swings, knees high, elbows bent, leaning forward; 0.66 s a stride pair.</summary>
    public static AnimationClip Run() => Make(RunName, 0.66f, true, static (p, t) =>
    {
        float phase = Tau * t / 0.66f;
        float s = MathF.Sin(phase);
        float c = MathF.Cos(phase);
        Stride(p, true, 8f + 40f * s, 14f + 80f * Pow(MathF.Max(0f, c), 1.2f), 0.6f);
        Stride(p, false, 8f - 40f * s, 14f + 80f * Pow(MathF.Max(0f, -c), 1.2f), 0.6f);
        p.Arm(true, 74f, 12f - 40f * s);
        p.Arm(false, 74f, 12f + 40f * s);
        p.Elbow(true, 85f + 10f * s);
        p.Elbow(false, 85f - 10f * s);
        p.Torso(HumanoidPose.Hips, 4f, -9f * s, 2f * c);
        p.Torso(HumanoidPose.Spine, 10f, 3f * s);
        p.Torso(HumanoidPose.Chest, 5f, 12f * s);
        p.Torso(HumanoidPose.Head, -10f, -6f * s);
        p.HipsOffset = new(0f, 0.035f * MathF.Cos(2f * phase) - 0.045f, 0.01f);
    });

    /// <summary>
    /// An overhead cut with the sword in the right hand: the arm rises over the head with the blade
    /// behind it, then swings forward and down across the body, and recovers; 1 s, once.
    /// </summary>
    public static AnimationClip Attack() => Make(AttackName, 1f, false, static (p, t) =>
    {
        ReadOnlySpan<float> at = [0f, 0.3f, 0.44f, 0.58f, 0.8f, 1f];
        p.Arm(false,
            K(t, at, [78f, 80f, 72f, 82f, 80f, 78f]),
            K(t, at, [4f, 160f, 62f, 22f, 14f, 4f]),
            K(t, at, [0f, 8f, 22f, 48f, 20f, 0f]));
        p.Elbow(false, K(t, at, [14f, 75f, 6f, 10f, 22f, 14f]));
        p.Hand(false, K(t, at, [0f, 10f, 80f, 85f, 40f, 0f]));
        p.Arm(true,
            K(t, at, [78f, 70f, 74f, 76f, 77f, 78f]),
            K(t, at, [4f, 30f, 6f, 18f, 10f, 4f]),
            K(t, at, [0f, 20f, 0f, 6f, 4f, 0f]));
        p.Elbow(true, K(t, at, [14f, 70f, 30f, 36f, 22f, 14f]));
        float twist = K(t, at, [0f, -26f, 18f, 30f, 10f, 0f]);
        float lean = K(t, at, [0f, -10f, 16f, 14f, 4f, 0f]);
        p.Torso(HumanoidPose.Spine, lean * 0.5f, twist * 0.4f);
        p.Torso(HumanoidPose.Chest, lean * 0.5f, twist * 0.6f);
        p.Torso(HumanoidPose.Head, -lean * 0.6f, -twist * 0.7f);
        float step = K(t, at, [0f, -4f, 22f, 20f, 8f, 0f]);
        p.Leg(true, step, 3f);
        p.Knee(true, 4f + step * 0.9f);
        p.Leg(false, -step * 0.7f, 3f);
        p.Knee(false, 4f + step * 0.3f);
        p.Foot(true, -step * 0.4f);
        p.Foot(false, step * 0.5f);
        p.HipsOffset = new(0f, -0.0025f * step, 0.0025f * step);
    });

    /// <summary>Struck: chest and head snap back, arms fly up, a stagger, then back to standing; 0.7 s, once.</summary>
    public static AnimationClip Hit() => Make(HitName, 0.7f, false, static (p, t) =>
    {
        ReadOnlySpan<float> at = [0f, 0.07f, 0.26f, 0.7f];
        float back = K(t, at, [0f, 1f, 0.45f, 0f]);
        p.Torso(HumanoidPose.Spine, -10f * back, 6f * back);
        p.Torso(HumanoidPose.Chest, -22f * back, 8f * back);
        p.Torso(HumanoidPose.Neck, -8f * back);
        p.Torso(HumanoidPose.Head, -24f * back, -6f * back);
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            p.Arm(left, 78f - 26f * back, 4f + 30f * back, -10f * back);
            p.Elbow(left, 14f + 30f * back);
        }
        float stagger = K(t, at, [0f, 0.4f, 1f, 0f]);
        p.Leg(true, 6f * stagger, 4f);
        p.Leg(false, -14f * stagger, 4f);
        p.Knee(true, 4f + 14f * stagger);
        p.Knee(false, 4f + 8f * stagger);
        p.HipsOffset = new(0f, -0.02f * stagger, -0.06f * stagger);
    });

    /// <summary>Knees buckle, the body falls backwards and lands on its back with a small bounce; 1.5 s, ends lying down.</summary>
    public static AnimationClip Dead() => Make(DeadName, 1.5f, false, static (p, t) =>
    {
        ReadOnlySpan<float> at = [0f, 0.25f, 0.65f, 1f, 1.15f, 1.3f, 1.5f];
        p.Torso(HumanoidPose.Hips, K(t, at, [0f, -6f, -52f, -90f, -87f, -90f, -90f]));
        p.Torso(HumanoidPose.Spine, K(t, at, [0f, -6f, -8f, 0f, -3f, 0f, 0f]));
        p.Torso(HumanoidPose.Chest, K(t, at, [0f, -12f, -14f, 0f, -4f, 0f, 0f]));
        p.Torso(HumanoidPose.Head, K(t, at, [0f, -26f, -20f, 4f, -8f, 2f, 2f]), K(t, at, [0f, 0f, 6f, 18f, 20f, 22f, 22f]));
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            p.Arm(left, K(t, at, [78f, 58f, 30f, 14f, 18f, 14f, 14f]), K(t, at, [4f, 24f, 30f, 2f, 6f, 0f, 0f]), K(t, at, [0f, -6f, -12f, -4f, -4f, -4f, -4f]));
            p.Elbow(left, K(t, at, [14f, 34f, 22f, 26f, 28f, 26f, 26f]));
            float lag = left ? 1f : 0.8f;
            p.Leg(left, K(t, at, [0f, 4f, -18f, 6f, 10f, 7f, 7f]) * lag, K(t, at, [2f, 4f, 6f, 9f, 9f, 9f, 9f]));
            p.Knee(left, K(t, at, [0f, 32f, 46f, 12f, 16f, 10f, 10f]) * lag);
            p.Foot(left, K(t, at, [0f, 10f, 20f, 30f, 30f, 30f, 30f]));
        }
        p.HipsOffset = new(0f, K(t, at, [0f, -0.12f, -0.5f, -0.86f, -0.82f, -0.86f, -0.86f]), K(t, at, [0f, -0.02f, -0.18f, -0.38f, -0.38f, -0.38f, -0.38f]));
    });

    /// <summary>Baffled: arms spread palms up, the head shakes and tilts; 2.2 s, once.</summary>
    public static AnimationClip Confuse() => Make(ConfuseName, 2.2f, false, static (p, t) =>
    {
        float e = K(t, [0f, 0.3f, 1.85f, 2.2f], [0f, 1f, 1f, 0f]);
        float shake = MathF.Sin(Tau * 1.7f * t);
        p.Torso(HumanoidPose.Head, -6f * e, 28f * shake * e, -12f * e);
        p.Torso(HumanoidPose.Neck, 0f, 6f * shake * e);
        p.Torso(HumanoidPose.Chest, -5f * e, 0f, 2f * shake * e);
        p.Torso(HumanoidPose.Spine, 0f, 0f, 2f * e);
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            p.Arm(left, 78f - 30f * e, 4f + 34f * e, -24f * e);
            p.Elbow(left, 14f + 70f * e);
            p.Hand(left, 0f, 60f * e);
        }
        p.Knee(true, 4f + 5f * e);
        p.Knee(false, 4f + 5f * e);
        p.Leg(true, 0f, 3f + 4f * e);
        p.Leg(false, 0f, 3f + 4f * e);
    });

    /// <summary>The humanoid controller's own dance: <see cref="DanceArms"/> under the slot name <see cref="DanceName"/>.</summary>
    public static AnimationClip Dance() => DanceArms(DanceName);

    /// <summary>Arms up over the head, waving in turn, hips swaying and knees bouncing on the beat; loops every 2 s.</summary>
    public static AnimationClip DanceArms(string name = DanceArmsName) => Make(name, 2f, true, static (p, t) =>
    {
        float phase = Tau * t / 2f;
        float sway = MathF.Sin(phase);
        float beat = MathF.Sin(2f * phase);
        p.Arm(true, -58f + 22f * beat, 14f, 0f);
        p.Arm(false, -58f - 22f * beat, 14f, 0f);
        p.Elbow(true, 34f + 16f * beat);
        p.Elbow(false, 34f - 16f * beat);
        p.Torso(HumanoidPose.Hips, 0f, 8f * sway, 7f * sway);
        p.Torso(HumanoidPose.Spine, 2f, 0f, -6f * sway);
        p.Torso(HumanoidPose.Chest, 0f, -6f * sway, -5f * sway);
        p.Torso(HumanoidPose.Head, 4f * beat, 10f * sway, 12f * sway);
        p.Leg(true, 4f * sway, 7f);
        p.Leg(false, -4f * sway, 7f);
        float bounce = 0.5f - 0.5f * MathF.Cos(2f * phase);
        p.Knee(true, 6f + 18f * bounce);
        p.Knee(false, 6f + 18f * bounce);
        p.HipsOffset = new(0.035f * sway, -0.03f * bounce, 0f);
    });

    /// <summary>Two hops a loop, turning side to side, legs tucked in the air, one fist pumping each hop; loops every 1.2 s.</summary>
    public static AnimationClip DanceHop(string name = DanceHopName) => Make(name, 1.2f, true, static (p, t) =>
    {
        float hop = (t % 0.6f) / 0.6f;
        bool second = t >= 0.6f;
        float air = MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp((hop - 0.15f) / 0.7f, 0f, 1f)));
        float crouch = MathF.Max(0f, 1f - MathF.Min(hop, 1f - hop) / 0.15f);
        p.Leg(true, 22f * air, 5f);
        p.Leg(false, 22f * air, 5f);
        p.Knee(true, 8f + 40f * crouch + 42f * air);
        p.Knee(false, 8f + 40f * crouch + 42f * air);
        p.Foot(true, 25f * air);
        p.Foot(false, 25f * air);
        float pumpLeft = second ? 0f : air;
        float pumpRight = second ? air : 0f;
        p.Arm(true, 70f - 135f * pumpLeft, 10f + 20f * pumpLeft, 0f);
        p.Arm(false, 70f - 135f * pumpRight, 10f + 20f * pumpRight, 0f);
        p.Elbow(true, 60f - 30f * pumpLeft);
        p.Elbow(false, 60f - 30f * pumpRight);
        float turn = 18f * MathF.Sin(Tau * t / 1.2f);
        p.Torso(HumanoidPose.Hips, 10f * crouch, turn);
        p.Torso(HumanoidPose.Spine, 2f, 0f, 0f);
        p.Torso(HumanoidPose.Chest, -4f * air, -turn * 0.3f);
        p.Torso(HumanoidPose.Head, -6f * air, -turn * 0.4f, 6f * (second ? air : -air));
        p.HipsOffset = new(0f, 0.16f * air - 0.08f * crouch, 0f);
    });

    /// <summary>The extra dances, for the "Dance" slot: <see cref="DanceArms"/> and <see cref="DanceHop"/>.</summary>
    public static List<AnimationClip> Dances() => new() { DanceArms(), DanceHop() };

    /// <summary>One leg of a stride: thigh swing, knee bend, and the foot kept near flat to the ground.</summary>
    private static void Stride(HumanoidPose p, bool left, float swing, float knee, float flatten)
    {
        p.Leg(left, swing, 2f);
        p.Knee(left, knee);
        p.Foot(left, (swing - knee) * flatten);
    }

    private static float Pow(float v, float e) => MathF.Pow(v, e);

    /// <summary>A value eased (smoothstep) between keyed values at keyed times; held outside them.</summary>
    private static float K(float t, ReadOnlySpan<float> times, ReadOnlySpan<float> values)
    {
        if (t <= times[0]) return values[0];
        for (int i = 0; i + 1 < times.Length; i++)
        {
            if (t > times[i + 1]) continue;
            float u = (t - times[i]) / (times[i + 1] - times[i]);
            u = u * u * (3f - 2f * u);
            return values[i] + (values[i + 1] - values[i]) * u;
        }
        return values[^1];
    }

    private static AnimationClip Make(string name, float length, bool loop, Pose pose)
    {
        var clip = new AnimationClip(name, length, loop);
        var sketch = new HumanoidPose();
        var hips = clip.GetOrAddRootPositionTrack(HumanoidBones.Hips);
        int keys = Math.Max(2, (int)MathF.Ceiling(length * KeysPerSecond));
        var names = HumanoidBones.All;
        var tracks = new RotationTrack[names.Count];
        for (int b = 0; b < names.Count; b++) tracks[b] = clip.GetOrAddRotationTrack(names[b]);
        for (int k = 0; k <= keys; k++)
        {
            float t = length * k / keys;
            sketch.Rest();
            pose(sketch, t);
            for (int b = 0; b < names.Count; b++) tracks[b].AddKey(t, sketch.Rotations[b]);
            hips.AddKey(t, sketch.HipsOffset);
        }
        return clip;
    }
}
