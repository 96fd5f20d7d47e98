/*
 * Exercises the animator's state machine on the shared one-bone rig, where the yaw shows which
 * clip plays and how far it is. Each test sets parameters or plays a state outright, runs the
 * engine for a chosen time and compares the state name, the fade and the yaw. The times are picked
 * against the rig's fades, 0.08 to 0.25 s, and its 0.5 s reaction clips, so changing those lengths
 * means working out the waits again. Parameter changes start transitions when the engine steps,
 * while rebinding acts at once.
 */
using Crossblade.Platform.Animation;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Animation;

public class AnimatorStateMachineTests
{
    [Fact]
    public void The_walk_bool_cross_fades_idle_into_walk_and_walk_becomes_current_when_the_fade_ends()
    {
        var rig = new AnimationRig();
        rig.Run(0.5f);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(AnimationRig.IdleYaw, rig.Yaw, 0.01f);

        rig.Animator.SetBool("walk", true);
        rig.Run(0.1f); // half of the 0.2 s fade
        Assert.True(rig.Animator.IsInTransition);
        // During a fade the state being left is still the current one, and the target appears as
        // the next state.
        Assert.Equal("Idle", rig.State);
        Assert.Equal("Walk", rig.Animator.NextStateName);
        Assert.InRange(rig.Yaw, 10f, 20f); // the two poses blended about half and half

        // Makes 0.25 s in total, just past the 0.2 s fade.
        rig.Run(0.15f);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("Walk", rig.State);
        Assert.Equal(AnimationRig.WalkYaw, rig.Yaw, 0.01f);
    }

    /// <summary>
    /// Run wins when both are set, so walk and run together settle in Run. From Run, clearing run
    /// leads to Walk if walk is set and to Idle if not.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string> Gaits => new()
    {
        // walk, run set first; then walk, run set later; the state it settles in
        { false, false, true, false, "Walk" },
        { false, false, false, true, "Run" },
        { true, false, true, true, "Run" },
        { true, false, false, true, "Run" },
        { false, true, true, false, "Walk" },
        { false, true, false, false, "Idle" },
        { true, false, false, false, "Idle" },
    };

    [Theory]
    [MemberData(nameof(Gaits))]
    public void The_walk_and_run_bools_move_between_idle_walk_and_run(bool walk1, bool run1, bool walk2, bool run2, string settled)
    {
        var rig = new AnimationRig();
        rig.Animator.SetBool("walk", walk1);
        rig.Animator.SetBool("run", run1);
        // One second leaves ample room for the 0.2 s fades, so the second pair of values is
        // applied to a settled gait.
        rig.Run(1f);
        rig.Animator.SetBool("walk", walk2);
        rig.Animator.SetBool("run", run2);
        rig.Run(1f);
        Assert.Equal(settled, rig.State);
        Assert.False(rig.Animator.IsInTransition);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires_and_fires_only_once()
    {
        var rig = new AnimationRig();
        rig.Animator.SetTrigger("attack");
        // A trigger that is set but not yet used reads as true through the bool getter.
        Assert.True(rig.Animator.GetBool("attack"));
        rig.Step();
        // It is cleared as the fade begins, while Attack is still the next state and not the
        // current one.
        Assert.False(rig.Animator.GetBool("attack"));
        Assert.Equal("Attack", rig.Animator.NextStateName);

        // Counts the frames on which Attack becomes current. A trigger left set would start the
        // attack again and raise the count above 1.
        int attacksEntered = 0;
        string last = rig.State;
        for (int i = 0; i < 180; i++)
        {
            rig.Step();
            if (rig.State == "Attack" && last != "Attack") attacksEntered++;
            last = rig.State;
        }
        Assert.Equal(1, attacksEntered);
        Assert.Equal("Idle", rig.State);

        // A reset trigger never fires.
        rig.Animator.SetTrigger("attack");
        // Reset before a frame has run, so no transition had a chance to see it.
        rig.Animator.ResetTrigger("attack");
        rig.Run(0.5f);
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.Animator.IsInTransition);
    }

    [Theory]
    [InlineData("hit", "Hit")]
    [InlineData("attack", "Attack")]
    [InlineData("confuse", "Confuse")]
    public void A_reaction_plays_its_clip_to_the_end_then_returns_to_idle(string trigger, string state)
    {
        var rig = new AnimationRig();
        rig.Animator.SetTrigger(trigger);
        rig.Run(0.4f); // in the clip: the fade in (under 0.2 s) is over, the 0.5 s clip is not
        Assert.Equal(state, rig.State);
        Assert.False(rig.Animator.IsInTransition);
        // The clip turns 90° in 0.5 s, which puts it near 72° after 0.4 s. The wide range leaves
        // room for frame timing.
        Assert.InRange(rig.Yaw, 50f, 80f);

        rig.Run(0.15f); // past the clip's end: it holds its last pose and fades out
        // The way back has an exit time of 1, so it starts at the clip's end, about 0.5 s in. At
        // 0.55 s its 0.2 s fade is under way and the reaction is still current.
        Assert.Equal(state, rig.State);
        Assert.Equal("Idle", rig.Animator.NextStateName);

        // Brings the total to 0.8 s, beyond the 0.5 s clip and the 0.2 s fade together.
        rig.Run(0.25f);
        Assert.Equal("Idle", rig.State);
        Assert.Equal(AnimationRig.IdleYaw, rig.Yaw, 0.01f);
    }

    /// <summary>
    /// Two things hold the state: it ignores the transitions that lead from any state, and the rig
    /// gives it no transition of its own, so the gait bools have nothing to act on.
    /// </summary>
    [Fact]
    public void Dead_stays_whatever_is_triggered_or_set_until_rebound()
    {
        var rig = new AnimationRig();
        rig.Animator.SetTrigger("dead");
        rig.Run(1f);
        Assert.Equal("Dead", rig.State);
        Assert.Equal(AnimationRig.ReactionTurn, rig.Yaw, 0.01f); // the last pose is held

        foreach (var trigger in new[] { "hit", "attack", "confuse", "dance", "dead" }) rig.Animator.SetTrigger(trigger);
        rig.Animator.SetBool("walk", true);
        rig.Animator.SetBool("run", true);
        rig.Run(3f);
        Assert.Equal("Dead", rig.State);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal(AnimationRig.ReactionTurn, rig.Yaw, 0.01f);

        rig.Animator.Rebind();
        // Checked without a step, since rebinding changes the state within the call.
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void A_second_hit_during_the_hit_reaction_replays_it_from_the_start()
    {
        var rig = new AnimationRig();
        rig.Animator.SetTrigger("hit");
        rig.Run(0.4f);
        float late = rig.Yaw;
        rig.Animator.SetTrigger("hit");
        rig.Run(0.2f); // the short fade into the fresh reaction is over
        Assert.Equal("Hit", rig.State);
        // The first reading is near 72°. A clip restarted 0.2 s ago stands near 36°, well over 20°
        // lower.
        Assert.True(rig.Yaw < late - 20f, $"the reaction started again: yaw {rig.Yaw} after {late}");
    }

    /// <summary>
    /// At speed 2, 0.2 s of engine time plays 0.4 s of the 0.5 s clip: a normalized time of 0.8 and
    /// a yaw of 72°.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(2f, 0.4f)]
    [InlineData(0.5f, 0.1f)]
    public void A_state_speed_float_scales_its_playback(float speed, float expectedClipSeconds)
    {
        var rig = new AnimationRig();
        rig.Animator.SetFloat("attackAnimationSpeed", speed);
        // Playing a state by name enters it directly, so no fade mixes another pose into the yaw.
        rig.Animator.Play("Attack");
        rig.Run(0.2f);
        Assert.Equal("Attack", rig.State);
        Assert.Equal(expectedClipSeconds / AnimationRig.ReactionLength, rig.Animator.CurrentStateNormalizedTime, 0.01f);
        Assert.Equal(AnimationRig.ReactionTurn * expectedClipSeconds / AnimationRig.ReactionLength, rig.Yaw, 0.5f);
    }

    [Fact]
    public void Unscaled_animators_keep_playing_at_time_scale_zero_while_normal_ones_freeze()
    {
        var normal = new AnimationRig(AnimatorUpdateMode.Normal);
        var unscaled = new AnimationRig(AnimatorUpdateMode.UnscaledTime);
        foreach (var rig in new[] { normal, unscaled })
        {
            // Each rig has an engine and clock of its own, so the hold at scale 0 is placed on
            // both.
            rig.Engine.Clock.Holds.Place("test", 0f);
            rig.Animator.Play("Dead");
            rig.Run(0.25f);
        }
        Assert.Equal(0f, normal.Yaw, 0.01f);
        Assert.Equal(0f, normal.Animator.CurrentStateNormalizedTime);
        // Half of the 0.5 s clip in unscaled time, hence half of the 90° turn.
        Assert.Equal(AnimationRig.ReactionTurn / 2f, unscaled.Yaw, 0.5f);
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_with_default_parameters_and_the_bind_pose()
    {
        var rig = new AnimationRig();
        // Taken before a frame has run, while the bone still has the rotation it was built with.
        var bind = rig.Bone.LocalRotation;
        rig.Animator.SetBool("run", true);
        rig.Animator.SetFloat("runAnimationSpeed", 3f);
        rig.Run(0.5f);
        rig.Animator.SetTrigger("hit");
        rig.Step();
        Assert.True(rig.Animator.IsInTransition);
        // Left pending on purpose: no step follows before the rebind, so the trigger has to be
        // cleared by the rebind and not used up by a transition.
        rig.Animator.SetTrigger("dance");

        rig.Animator.Rebind();
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.Animator.IsInTransition);
        Assert.False(rig.Animator.GetBool("run"));
        Assert.False(rig.Animator.GetBool("dance"));
        Assert.Equal(1f, rig.Animator.GetFloat("runAnimationSpeed"));
        Assert.Equal(bind, rig.Bone.LocalRotation);

        // Lets the machine run on, so a bool or trigger that outlived the rebind would pull it out
        // of Idle.
        rig.Run(0.5f);
        Assert.Equal("Idle", rig.State);
    }

    [Fact]
    public void An_animator_kept_across_a_scene_reload_keeps_playing()
    {
        var rig = new AnimationRig();
        rig.Engine.Scene.KeepAcrossReloads(rig.Animator.Node);
        rig.Step();
        int loads = rig.Engine.Scene.LoadCount;
        rig.Engine.Scene.RequestReload();
        // The request is carried out by the time this step ends, and the load count shows that the
        // scene really was reloaded once.
        rig.Step();
        Assert.Equal(loads + 1, rig.Engine.Scene.LoadCount);

        // Driving a gait afterwards shows that the parameters, the transitions and the link to the
        // bone still work.
        rig.Animator.SetBool("walk", true);
        rig.Run(0.5f);
        Assert.Equal("Walk", rig.State);
        Assert.Equal(AnimationRig.WalkYaw, rig.Yaw, 0.01f);
    }

    /// <summary>
    /// A wrong name or a setter of the wrong kind changes nothing and does not throw. Reading an
    /// unknown name gives the type's default, false or 0.
    /// </summary>
    [Fact]
    public void Unknown_parameters_and_states_are_ignored()
    {
        var rig = new AnimationRig();
        rig.Animator.SetTrigger("jump");
        rig.Animator.SetBool("fly", true);
        rig.Animator.SetFloat("walk", 5f); // a bool, not a float
        rig.Animator.SetBool("hit", true); // a trigger, not a bool
        rig.Animator.Play("Swim");
        rig.Run(0.5f);
        Assert.Equal("Idle", rig.State);
        Assert.False(rig.Animator.GetBool("fly"));
        Assert.Equal(0f, rig.Animator.GetFloat("jump"));
        Assert.False(rig.Animator.GetBool("walk"));
        // Had the bool setter reached the trigger, the rig would have entered Hit during the run
        // above.
        Assert.False(rig.Animator.GetBool("hit"));
    }
}
