/*
 * Picks which state plays next. Advance first moves the clocks and finishes a fade that is due,
 * then calls EvaluateTransitions, which takes at most one transition per call, before the pose is
 * applied. Condition and speed indices point into _floats and _flags, so EnsureIndexed and
 * EnsureParameters must run first.
 */
namespace Crossblade.Platform.Animation;

// The state machine: the default state, the transitions tested each frame (any-state first, then
// the current state's own, after their exit times), the triggers a transition consumes, and the
// states' playback speeds.
public sealed partial class Animator
{
    // ------------------------------------------------------------------ state machine

    private void ResetStateMachine()
    {
        _current = _runtime?.BaseController.DefaultState;
        _currentTime = 0f;
        _next = null;
        _nextTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = 0f;
        _fromSnapshot = false;
    }

    private void EvaluateTransitions(AnimatorController controller)
    {
        // During a fade the destination counts as the shown state, so its IgnoresAnyState and the
        // self check apply before it becomes current.
        var shown = _next ?? _current!;
        if (!shown.IgnoresAnyState)
        {
            var any = controller.AnyStateTransitions;
            for (int i = 0; i < any.Count; i++)
            {
                var t = any[i];
                if (!t.CanTransitionToSelf && t.Destination == shown) continue;
                if (ConditionsHold(t))
                {
                    Take(t);
                    return;
                }
            }
        }
        // While cross-fading, the state being left or entered does not leave by its own transitions.
        if (_next != null) return;
        var own = _current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            // With a 2 s clip and an exit time of 0.75, this skips the transition until
            // _currentTime reaches 1.5 s.
            if (t.ExitTime is float exit && Normalized(_current, _currentTime) < exit) continue;
            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    /// <summary>
    /// A transition without conditions passes, leaving only its exit time, if any, to hold it back.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            int i = condition.ParameterIndex;
            // An unknown parameter fails even an IfNot test.
            if (i < 0) return false;
            // Comparisons are strict: a float equal to the threshold satisfies neither Greater nor
            // Less.
            bool holds = condition.Mode switch
            {
                AnimatorConditionMode.If => _flags[i],
                AnimatorConditionMode.IfNot => !_flags[i],
                AnimatorConditionMode.Greater => _floats[i] > condition.Threshold,
                _ => _floats[i] < condition.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        var parameters = _parametersFor!.Parameters;
        for (int c = 0; c < conditions.Count; c++)
        {
            int i = conditions[c].ParameterIndex;
            // Only triggers this transition tests are cleared; bools keep their value.
            if (i >= 0 && parameters[i].Type == AnimatorParameterType.Trigger) _flags[i] = false;
        }
        StartTransition(t.Destination, t.Duration);
    }

    private float StateSpeed(AnimatorState state)
    {
        float speed = state.Speed;
        int p = state.SpeedParameterIndex;
        // Index -1 (no float parameter found) leaves the speed unscaled; speed 1.5 with parameter
        // 2 gives 3.
        if (p >= 0 && p < _floats.Length) speed *= _floats[p];
        return speed;
    }

    /// <summary>
    /// Without a clip the length is 1, so normalized time equals seconds.
    /// </summary>
    private float ClipLength(AnimatorState state) => ClipOf(state)?.Length ?? 1f;

    private float Normalized(AnimatorState state, float time) => time / ClipLength(state);
}
