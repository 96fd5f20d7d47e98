namespace Crossblade.Platform.Animation;

/// <summary>
/// A clip set over a base controller: <c>this[slot] = clip</c> plays <c>clip</c> wherever the base
/// controller's states play the clip named <c>slot</c>; slots left unset keep the base clip.
/// Slot names match without regard to case ("Idle" and "idle" name the same slot). Setting a slot
/// the base controller does not have is ignored; setting null gives the slot back its base clip.
/// </summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.OrdinalIgnoreCase);
    private int _version;

    public AnimatorOverrideController(AnimatorController baseController)
    {
        BaseController = baseController ?? throw new ArgumentNullException(nameof(baseController));
    }

    internal override AnimatorController BaseController { get; }

    internal override int ClipVersion => _version + BaseController.Version;

    /// <summary>How many slots hold a clip of their own.</summary>
    internal int OverrideCount => _overrides.Count;

    /// <summary>The clip played in slot <paramref name="clipName"/>: the override, else the base clip, else null (no such slot).</summary>
    public AnimationClip? this[string clipName]
    {
        get => _overrides.TryGetValue(clipName, out var clip) ? clip : FindBaseClip(clipName);
        set
        {
            if (FindBaseClip(clipName) == null) return;
            if (value == null) _overrides.Remove(clipName);
            else _overrides[clipName] = value;
            _version++;
        }
    }

    /// <summary>Whether the base controller has a slot of this name.</summary>
    internal bool HasSlot(string clipName) => FindBaseClip(clipName) != null;


    internal override AnimationClip? ClipFor(AnimatorState state)
    {
        var clip = state.Clip;
        if (clip == null || _overrides.Count == 0) return clip;
        return _overrides.TryGetValue(clip.Name, out var replaced) ? replaced : clip;
    }

    private AnimationClip? FindBaseClip(string clipName)
    {
        var states = BaseController.States;
        for (int i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            if (clip != null && string.Equals(clip.Name, clipName, StringComparison.OrdinalIgnoreCase)) return clip;
        }
        return null;
    }
}
