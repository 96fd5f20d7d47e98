using System.Numerics;
using Crossblade.Platform.Animation;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Animation;

/// <summary>
/// The animator keeps each state's clip and binding between frames and leaves bones alone that
/// already hold their pose: what it keeps must follow every change of clip, and a bone moved by
/// other code must still get its pose back.
/// </summary>
public class AnimatorPoseTests
{
    [Fact]
    public void A_state_given_another_clip_while_it_plays_shows_that_clip_next_frame()
    {
        var rig = new AnimationRig();
        rig.Animator.SetBool("walk", true);
        rig.Run(0.5f);
        Assert.Equal(AnimationRig.WalkYaw, rig.Yaw, 0.01f);

        rig.Controller.FindState("Walk")!.Clip = AnimationRig.Hold("stroll", -45f);
        rig.Step();
        Assert.Equal(-45f, rig.Yaw, 0.01f);
    }

    [Fact]
    public void A_bone_moved_by_other_code_while_the_pose_holds_still_gets_its_pose_back()
    {
        var rig = new AnimationRig();
        rig.Animator.SetBool("run", true);
        rig.Run(0.5f);
        Assert.Equal(AnimationRig.RunYaw, rig.Yaw, 0.01f);
        var held = rig.Bone.LocalRotation;

        rig.Bone.LocalRotation = MathX.AngleAxis(-80f, Vector3.UnitY);
        rig.Step();
        Assert.Equal(held, rig.Bone.LocalRotation);

        // A clip that ended holds its last pose; the same goes for it.
        rig.Animator.SetTrigger("dead");
        rig.Run(1f);
        var dead = rig.Bone.LocalRotation;
        rig.Bone.LocalRotation = Quaternion.Identity;
        rig.Step();
        Assert.Equal(dead, rig.Bone.LocalRotation);
    }

    [Fact]
    public void A_bone_only_a_later_clip_turns_goes_back_to_its_bind_pose_under_the_clips_that_leave_it_alone()
    {
        var rig = new AnimationRig();
        var extra = new Node("Extra");
        extra.SetParent(rig.Bone, keepWorldPose: false);
        var bind = MathX.AngleAxis(12f, Vector3.UnitX);
        extra.LocalRotation = bind;
        rig.Run(0.2f); // idle plays and binds its clip before the extra bone is known

        var overrides = new AnimatorOverrideController(rig.Controller);
        var wave = AnimationRig.Hold("wave", 20f);
        wave.AddRotationKey("Extra", 0f, MathX.AngleAxis(70f, Vector3.UnitZ));
        overrides["walk"] = wave;
        rig.Animator.RuntimeController = overrides;
        rig.Animator.Play("Walk");
        rig.Step();
        Assert.NotEqual(bind, extra.LocalRotation);

        rig.Animator.Play("Idle");
        rig.Step();
        Assert.Equal(Quaternion.Normalize(bind), extra.LocalRotation);
        Assert.Equal(AnimationRig.IdleYaw, rig.Yaw, 0.01f);
    }

    [Fact]
    public void Playing_a_state_again_from_an_earlier_time_samples_from_there()
    {
        var rig = new AnimationRig();
        rig.Animator.Play("Attack", 0.9f);
        rig.Step();
        Assert.InRange(rig.Yaw, 0.85f * AnimationRig.ReactionTurn, AnimationRig.ReactionTurn);

        rig.Animator.Play("Attack", 0.25f);
        rig.Step();
        Assert.Equal(0.25f * AnimationRig.ReactionTurn, rig.Yaw, 3f);
    }
}
