/*
 * Checks which trails a trail animator empties when told to clear all. Each test builds a new
 * TrailRig, registers trails, sweeps the sword so that ribbons grow, then clears and looks at what
 * is left.
 */
using Crossblade.Platform.Maths;
using Crossblade.Platform.Trails;

namespace Crossblade.Platform.Tests.Trails;

public class TrailAnimatorTests
{
    [Fact]
    public void The_animator_clears_the_trails_registered_with_it_and_only_those()
    {
        var rig = new TrailRig();
        var second = rig.Sword.AddComponent(new BladeTrail { Base = rig.Base, Tip = rig.Tip, Color = new Color(0.1f, 0.9f, 0.3f) });
        var stranger = rig.Sword.AddComponent(new BladeTrail { Base = rig.Base, Tip = rig.Tip });
        rig.Animator.Register(rig.Trail);
        rig.Animator.Register(second);
        // The second registration of the same trail adds nothing, so the list keeps two entries in
        // the order they were first registered.
        rig.Animator.Register(rig.Trail);
        Assert.Equal(new[] { rig.Trail, second }, rig.Animator.Trails);

        foreach (var t in new[] { rig.Trail, second, stranger }) t.StartTrail(0.5f, 0f);
        rig.Sweep(0.3f);
        rig.Animator.ClearAll();

        Assert.Equal(0, rig.Trail.Mesh.VertexCount);
        Assert.Equal(0, second.Mesh.VertexCount);
        // A sweep of 0.3 s is 18 frames with one sample each, so the unregistered trail has lost
        // none.
        Assert.Equal(18, stranger.SampleCount);
        Assert.True(stranger.Mesh.VertexCount > 0);
        Assert.Throws<ArgumentNullException>(() => rig.Animator.Register(null!));
    }

    [Fact]
    public void Clearing_after_a_registered_trail_was_destroyed_skips_it_and_forgets_it()
    {
        var rig = new TrailRig();
        // The spare is registered first, so clearing meets the destroyed trail before the live one
        // and must go on past it.
        var spare = rig.Sword.AddComponent(new BladeTrail { Base = rig.Base, Tip = rig.Tip });
        rig.Animator.Register(spare);
        rig.Animator.Register(rig.Trail);
        rig.Trail.StartTrail(0.5f, 0f);
        rig.Sweep(0.2f);

        rig.Engine.Scene.DestroyComponent(spare);
        rig.Animator.ClearAll();

        Assert.Equal(new[] { rig.Trail }, rig.Animator.Trails);
        Assert.Equal(0, rig.Trail.SampleCount);
    }
}
