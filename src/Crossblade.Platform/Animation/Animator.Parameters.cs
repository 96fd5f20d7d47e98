namespace Crossblade.Platform.Animation;

// Parameters: the bools, triggers and floats the transitions test, set to the controller's
// defaults when another state machine is played or the animator is rebound.
public sealed partial class Animator
{
    // ------------------------------------------------------------------ parameters

    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => SetFlag(name, true, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => SetFlag(name, false, AnimatorParameterType.Trigger);

    public void SetBool(string name, bool value) => SetFlag(name, value, AnimatorParameterType.Bool);

    /// <summary>The value of a bool, or whether a trigger is set.</summary>
    internal bool GetBool(string name)
    {
        int i = ParameterIndex(name);
        return i >= 0 && _flags[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = ParameterIndex(name);
        if (i >= 0 && _parametersFor!.Parameters[i].Type == AnimatorParameterType.Float) _floats[i] = value;
    }

    internal float GetFloat(string name)
    {
        int i = ParameterIndex(name);
        return i >= 0 ? _floats[i] : 0f;
    }

    // ------------------------------------------------------------------ parameters (storage)

    private int ParameterIndex(string name)
    {
        var controller = _runtime?.BaseController;
        if (controller == null) return -1;
        EnsureParameters(controller);
        return controller.IndexOfParameter(name);
    }

    private void SetFlag(string name, bool value, AnimatorParameterType type)
    {
        int i = ParameterIndex(name);
        if (i >= 0 && _parametersFor!.Parameters[i].Type == type) _flags[i] = value;
    }

    private void EnsureParameters(AnimatorController controller)
    {
        int n = controller.Parameters.Count;
        if (ReferenceEquals(_parametersFor, controller) && _floats.Length == n) return;
        if (!ReferenceEquals(_parametersFor, controller))
        {
            ResetParameters(controller);
            return;
        }
        // Parameters added to the same controller since: keep the values already set.
        int old = _floats.Length;
        Array.Resize(ref _floats, n);
        Array.Resize(ref _flags, n);
        for (int i = old; i < n; i++) SetDefault(controller.Parameters[i], i);
    }

    private void ResetParameters(AnimatorController controller)
    {
        int n = controller.Parameters.Count;
        if (_floats.Length != n)
        {
            _floats = new float[n];
            _flags = new bool[n];
        }
        for (int i = 0; i < n; i++) SetDefault(controller.Parameters[i], i);
        _parametersFor = controller;
    }

    private void SetDefault(AnimatorParameter p, int i)
    {
        _floats[i] = p.Type == AnimatorParameterType.Float ? p.DefaultFloat : 0f;
        _flags[i] = p.Type == AnimatorParameterType.Bool && p.DefaultBool;
    }
}
