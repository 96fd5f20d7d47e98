/*
 * Lays an override controller over the rig's base controller and checks which clip each slot then
 * yields. An override is set by slot name and the animator plays through it once it is assigned as
 * the runtime controller. States, transitions and parameters still come from the base. The
 * replacement clips turn to negative angles, which the rig's own clips do not reach, so the sign
 * of the yaw tells which clip is playing.
 */
using Crossblade.Platform.Animation;

namespace Crossblade.Platform.Tests.Animation;

public class AnimatorOverrideTests
{
    [Theory]
    [InlineData("hit")]
    [InlineData("Hit")] // the state's name written as the slot: slot names match whatever their case
    public void An_override_replaces_a_clip_by_its_slot_and_unset_slots_keep_the_base_clip(string slot)
    {
        var rig = new AnimationRig();
        var overrides = new AnimatorOverrideController(rig.Controller);
        var recoil = AnimationRig.Turn("recoil", AnimationRig.ReactionLength, -60f);
        overrides[slot] = recoil;
        rig.Animator.RuntimeController = overrides;

        Assert.Same(recoil, overrides["hit"]);
        // Reading a slot without an override gives the base controller's clip, not null.
        Assert.Same(rig.Controller.FindState("Attack")!.Clip, overrides["attack"]);
        Assert.Equal(1, overrides.OverrideCount);

        rig.Animator.Play("Hit");
        // Runs the full 0.5 s, which leaves the bone at the clip's last pose of -60°. The attack
        // below is stopped at half its length, so its base clip shows 45° of 90°.
        rig.Run(AnimationRig.ReactionLength);
        Assert.Equal(-60f, rig.Yaw, 0.5f);

        rig.Animator.Play("Attack");
        rig.Run(AnimationRig.ReactionLength / 2f);
        Assert.Equal(AnimationRig.ReactionTurn / 2f, rig.Yaw, 0.5f);
    }

    [Fact]
    public void Changing_a_slot_while_its_state_plays_takes_effect_and_null_restores_the_base_clip()
    {
        var rig = new AnimationRig();
        var overrides = new AnimatorOverrideController(rig.Controller);
        rig.Animator.RuntimeController = overrides;
        rig.Animator.SetBool("walk", true);
        rig.Run(0.5f);
        Assert.Equal("Walk", rig.State);
        Assert.Equal(AnimationRig.WalkYaw, rig.Yaw, 0.01f);

        overrides["walk"] = AnimationRig.Hold("limp", -20f);
        // One frame is enough, since the new clip takes the old one's place within the state with
        // no fade between them.
        rig.Step();
        Assert.Equal(-20f, rig.Yaw, 0.01f);
        Assert.Equal("Walk", rig.State); // changing clips keeps the state and the parameters
        Assert.True(rig.Animator.GetBool("walk"));

        // Null removes the entry instead of storing an empty clip, which is why the count falls
        // back to 0.
        overrides["walk"] = null;
        rig.Step();
        Assert.Equal(AnimationRig.WalkYaw, rig.Yaw, 0.01f);
        Assert.Equal(0, overrides.OverrideCount);
    }

    [Fact]
    public void A_slot_the_base_controller_does_not_have_is_ignored()
    {
        var rig = new AnimationRig();
        var overrides = new AnimatorOverrideController(rig.Controller);
        // The base has no such slot, so the assignment is dropped without an exception: it reads
        // back as null and is not counted.
        overrides["swim"] = AnimationRig.Hold("swim", 10f);
        Assert.Null(overrides["swim"]);
        Assert.False(overrides.HasSlot("swim"));
        Assert.Equal(0, overrides.OverrideCount);
    }
}
