namespace Crossblade.Platform.Animation;

/// <summary>
/// An authored state machine: states that each play a clip, parameters (trigger, bool, float) with
/// defaults, transitions between states or from any state, and a default state. A controller is
/// shared data: every <see cref="Animator"/> keeps its own current state and parameter values.
/// </summary>
/// <remarks>
/// Each frame an animator first tries the transitions from any state (in the order added), then,
/// when it is not cross-fading, the transitions of its current state; the first whose conditions all
/// hold is taken.
/// </remarks>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<string, int> _parameterIndex = new();
    private int _indexedVersion = -1;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    internal string Name { get; }

    internal IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters first and after a rebind; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Grows whenever states, parameters or transitions are added.</summary>
    internal int Version { get; private set; }

    internal override AnimatorController BaseController => this;

    internal override int ClipVersion => Version;

    internal override AnimationClip? ClipFor(AnimatorState state) => state.Clip;

    /// <summary>Adds a state; the first state added becomes the default state.</summary>
    /// <exception cref="ArgumentException">A state with this name exists.</exception>
    public AnimatorState AddState(string name, AnimationClip? clip, string? speedParameter = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"Controller '{Name}' already has a state named '{name}'.", nameof(name));
        var state = new AnimatorState(this, name, clip, speedParameter) { Index = _states.Count };
        _states.Add(state);
        DefaultState ??= state;
        MarkChanged();
        return state;
    }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue, false);

    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, 0f, defaultValue);

    public AnimatorParameter AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f, false);

    /// <summary>Adds a transition from any state to <paramref name="destination"/>.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float duration)
    {
        if (destination.Controller != this) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorTransition(this, null, destination, duration, null);
        _anyState.Add(t);
        MarkChanged();
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    /// <summary>The index of the parameter named <paramref name="name"/>, or -1.</summary>
    public int IndexOfParameter(string name)
    {
        EnsureIndexed();
        return _parameterIndex.TryGetValue(name, out int i) ? i : -1;
    }

    internal void MarkChanged() => Version++;

    /// <summary>Resolves the parameter names used by states and conditions to indices, once per change.</summary>
    internal void EnsureIndexed()
    {
        if (_indexedVersion == Version) return;
        _parameterIndex.Clear();
        for (int i = 0; i < _parameters.Count; i++) _parameterIndex[_parameters[i].Name] = i;
        for (int s = 0; s < _states.Count; s++)
        {
            var state = _states[s];
            state.SpeedParameterIndex = Find(state.SpeedParameter, AnimatorParameterType.Float);
            for (int t = 0; t < state.Transitions.Count; t++) Resolve(state.Transitions[t]);
        }
        for (int t = 0; t < _anyState.Count; t++) Resolve(_anyState[t]);
        _indexedVersion = Version;
    }

    private void Resolve(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (int c = 0; c < conditions.Count; c++) conditions[c].ParameterIndex = Find(conditions[c].Parameter, null);
    }

    private int Find(string? name, AnimatorParameterType? type)
    {
        if (name == null || !_parameterIndex.TryGetValue(name, out int i)) return -1;
        return type == null || _parameters[i].Type == type ? i : -1;
    }

    private AnimatorParameter AddParameter(string name, AnimatorParameterType type, float f, bool b)
    {
        for (int i = 0; i < _parameters.Count; i++)
            if (_parameters[i].Name == name) throw new ArgumentException($"Controller '{Name}' already has a parameter named '{name}'.", nameof(name));
        var p = new AnimatorParameter(name, type, f, b);
        _parameters.Add(p);
        MarkChanged();
        return p;
    }

    public override string ToString() => $"AnimatorController({Name})";
}
