/*
 * Checks animation clips at two levels. The first tests sample a track or wrap a time directly on
 * the clip, with no engine involved. The others put a clip in a one-state controller, hang an
 * animator on a small node tree, add the tree to a scene and run frames, then read the bones'
 * local poses. Clips find their bones by node name, so the names given to keys and nodes have to
 * match.
 */
using System.Numerics;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Between keys the angle follows the share of the gap that has passed: 1.25 s is a quarter of
    /// the way from 0° to 90°, so 22.5°, and 3 s is half way from 90° down to 30°, so 60°.
    /// </summary>
    public static TheoryData<float, float> TurnSamples => new()
    {
        // time, expected yaw of a track keyed 0° at 1 s, 90° at 2 s, 30° at 4 s
        { 0f, 0f },
        { 1f, 0f },
        { 1.5f, 45f },
        { 1.25f, 22.5f },
        { 2f, 90f },
        { 3f, 60f },
        { 4f, 30f },
        { 9f, 30f },
    };

    [Theory]
    [MemberData(nameof(TurnSamples))]
    public void A_rotation_track_slerps_between_its_keys_and_holds_outside_them(float time, float expectedYaw)
    {
        var clip = new AnimationClip("turn", 4f);
        // Keys added out of order still sample in time order.
        clip.AddRotationKey("Bone", 2f, MathX.AngleAxis(90f, Vector3.UnitY));
        clip.AddRotationKey("Bone", 4f, MathX.AngleAxis(30f, Vector3.UnitY));
        clip.AddRotationKey("Bone", 1f, Quaternion.Identity);
        var sampled = clip.FindRotationTrack("Bone")!.Sample(time);
        Assert.Equal(expectedYaw, AnimationRig.Angle(sampled), 0.01f);
    }

    /// <summary>
    /// The clip is 2 s long. Looping, -0.5 s counts back from the end to 1.5 s, and 4 s, an exact
    /// multiple, gives 0 and not 2. Without looping, times are clamped to 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(true, 2.5f, 0.5f)]
    [InlineData(true, -0.5f, 1.5f)]
    [InlineData(true, 4f, 0f)]
    [InlineData(false, 2.5f, 2f)]
    [InlineData(false, -1f, 0f)]
    public void Looping_clips_wrap_their_time_and_others_hold_the_ends(bool loop, float time, float clipTime)
    {
        var clip = new AnimationClip("c", 2f, loop);
        Assert.Equal(clipTime, clip.WrapTime(time), 1e-5f);
    }

    [Fact]
    public void The_root_position_track_moves_the_bone_by_offsets_in_units_of_its_bind_height()
    {
        var clip = new AnimationClip("drop", 1f);
        clip.AddRotationKey("Hips", 0f, Quaternion.Identity);
        var track = clip.GetOrAddRootPositionTrack("Hips");
        track.AddKey(0f, Vector3.Zero);
        track.AddKey(1f, new Vector3(0f, -0.5f, 0.25f));
        var controller = new AnimatorController();
        controller.AddState("Drop", clip);

        var engine = TestEngine.Create();
        var root = new Node("Body");
        var hips = new Node("Hips");
        hips.SetParent(root, keepWorldPose: false);
        // Set before the body joins the scene, so that this is the bind position the offsets are
        // scaled by and added to.
        hips.LocalPosition = new Vector3(0f, 2f, 0f); // a hip height of 2
        root.AddComponent<Animator>(a => a.Controller = controller);
        engine.Scene.AddRoot(root);

        engine.Run(30);
        // Half way the offset is (0, -0.25, 0.125). Times the height of 2 that is (0, -0.5, 0.25),
        // and added to the bind position (0, 2, 0) it gives (0, 1.5, 0.25).
        Assert.True(Vector3.Distance(new Vector3(0f, 1.5f, 0.25f), hips.LocalPosition) < 0.01f, $"half way: {hips.LocalPosition}");
        // Runs past the 1 s clip, which does not loop, so the bone rests on its last key and the
        // tolerance can be tighter.
        engine.Run(40);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0.5f), hips.LocalPosition) < 1e-4f, $"at the end: {hips.LocalPosition}");
    }

    [Fact]
    public void Bones_that_no_clip_animates_are_left_alone_and_missing_bones_are_skipped()
    {
        var clip = AnimationRig.Turn("spin", 1f, 90f);
        // No node has this name. The track must be passed over without stopping the one for "Bone"
        // in the same clip.
        clip.AddRotationKey("Nowhere", 0f, MathX.AngleAxis(45f, Vector3.UnitX));
        var controller = new AnimatorController();
        controller.AddState("Spin", clip);
        var engine = TestEngine.Create();
        var root = new Node("Body");
        var bone = new Node("Bone");
        var other = new Node("Other");
        bone.SetParent(root, keepWorldPose: false);
        other.SetParent(root, keepWorldPose: false);
        other.LocalRotation = MathX.AngleAxis(20f, Vector3.UnitZ);
        var tilt = other.LocalRotation;
        root.AddComponent<Animator>(a => a.Controller = controller);
        engine.Scene.AddRoot(root);

        engine.Run(30);
        Assert.Equal(45f, AnimationRig.Angle(bone.LocalRotation), 1f);
        // Compared without a tolerance: the bone has no track, so its rotation must come through
        // unchanged.
        Assert.Equal(tilt, other.LocalRotation);
    }
}
