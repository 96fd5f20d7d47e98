namespace Crossblade.Platform.Animation;

/// <summary>
/// The clip set an <see cref="Animator"/> plays: an <see cref="AnimatorController"/> itself, or an
/// <see cref="AnimatorOverrideController"/> that fills some of its slots with other clips. Either
/// way the states, parameters and transitions are those of <see cref="BaseController"/>.
/// </summary>
public abstract class RuntimeAnimatorController
{
    private protected RuntimeAnimatorController() { }

    /// <summary>The state machine.</summary>
    internal abstract AnimatorController BaseController { get; }

    /// <summary>The clip that <paramref name="state"/> plays under this clip set (null: the state has no clip).</summary>
    internal abstract AnimationClip? ClipFor(AnimatorState state);

    /// <summary>Grows whenever the clips played may have changed.</summary>
    internal abstract int ClipVersion { get; }

    /// <summary>Adds the clip each state plays, in state order, to <paramref name="into"/>.</summary>
    internal void GetClips(List<AnimationClip> into)
    {
        var states = BaseController.States;
        for (int i = 0; i < states.Count; i++)
        {
            var clip = ClipFor(states[i]);
            if (clip != null) into.Add(clip);
        }
    }
}
