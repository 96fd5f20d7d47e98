using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Animation;

/// <summary>
/// Plays a state machine on a skeleton: keeps this body's current state, its parameter values and
/// the cross-fade in progress, and each frame writes the sampled (and blended) local rotations,
/// and the root bone's position, onto the bone nodes found by name under <see cref="Root"/>.
/// </summary>
/// <remarks>
/// <para>The <see cref="AnimationSystem"/> advances every enabled animator once per frame, after
/// the updates and before IK, by game time or, in <see cref="AnimatorUpdateMode.UnscaledTime"/>,
/// by real time. A disabled animator leaves the bones as they are.</para>
/// <para>During a cross-fade <see cref="CurrentStateName"/> is still the state being left;
/// the destination becomes current when the fade ends. A trigger stays set until a transition that
/// tests it is taken (which clears it) or it is reset. Parameters that the controller does not
/// have are ignored when set and read as false or 0.</para>
/// <para>Bones that no clip of the clip set animates are never written. The bind pose of a bone is
/// its local pose when the animator first found it.</para>
/// </remarks>
public sealed class Animator : Component
{
    private readonly List<AnimatorBoneSlot> _slots = new();
    private readonly Dictionary<string, int> _slotIndex = new();
    private readonly Dictionary<AnimationClip, AnimatorClipBinding> _bindings = new(ReferenceEqualityComparer.Instance);
    private readonly List<AnimationClip> _scratchClips = new();
    private RuntimeAnimatorController? _runtime;
    private Node? _root;
    private float[] _floats = Array.Empty<float>();
    private bool[] _flags = Array.Empty<bool>();
    private AnimatorController? _parametersFor;
    private AnimatorState? _current;
    private AnimatorState? _next;
    private float _currentTime;
    private float _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fromSnapshot;
    private bool _hasOutput;
    private Node? _boundRoot;
    private RuntimeAnimatorController? _boundRuntime;
    private int _boundClipVersion = int.MinValue;
    private Quaternion[] _rotA = Array.Empty<Quaternion>();
    private Quaternion[] _rotB = Array.Empty<Quaternion>();
    private Quaternion[] _rotOut = Array.Empty<Quaternion>();
    private Quaternion[] _rotSnap = Array.Empty<Quaternion>();
    private Vector3[] _posA = Array.Empty<Vector3>();
    private Vector3[] _posB = Array.Empty<Vector3>();
    private Vector3[] _posOut = Array.Empty<Vector3>();
    private Vector3[] _posSnap = Array.Empty<Vector3>();

    /// <summary>The state machine (the base of <see cref="RuntimeController"/>). Setting it plays it as it is, from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _runtime?.BaseController;
        set => RuntimeController = value;
    }

    /// <summary>
    /// The clip set played: <see cref="Controller"/> itself or an override set over it. Changing to a
    /// clip set over another state machine starts that machine from its default state with default
    /// parameters; changing only the clips keeps the current state and parameters.
    /// </summary>
    public RuntimeAnimatorController? RuntimeController
    {
        get => _runtime;
        set
        {
            if (ReferenceEquals(value, _runtime)) return;
            var oldBase = _runtime?.BaseController;
            _runtime = value;
            if (value == null)
            {
                _current = null;
                _next = null;
                return;
            }
            if (!ReferenceEquals(oldBase, value.BaseController))
            {
                ResetParameters(value.BaseController);
                ResetStateMachine();
            }
        }
    }

    /// <summary>The node under which bones are found by name (itself included); null means this animator's own node.</summary>
    public Node? Root
    {
        get => _root;
        set => _root = value;
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies the playback speed of every state.</summary>
    internal float Speed { get; set; } = 1f;

    /// <summary>The name of the current state ("" without a controller). During a cross-fade, the state being left.</summary>
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>The state being faded into, or null.</summary>
    public string? NextStateName => _next?.Name;

    /// <summary>Whether a cross-fade is in progress.</summary>
    internal bool IsInTransition => _next != null;

    /// <summary>How many plays of its clip the current state has made (1 = the end of the first play).</summary>
    internal float CurrentStateNormalizedTime => _current == null ? 0f : Normalized(_current, _currentTime);

    /// <summary>The clip the current state plays under the active clip set, or null.</summary>
    internal AnimationClip? CurrentClip => _current == null || _runtime == null ? null : _runtime.ClipFor(_current);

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

    // ------------------------------------------------------------------ control

    /// <summary>
    /// Finds the bones again under <see cref="Root"/>, returns to the default state with every
    /// parameter at its default, and puts the bones back in their bind pose.
    /// </summary>
    public void Rebind()
    {
        if (_runtime == null) return;
        ResetParameters(_runtime.BaseController);
        ResetStateMachine();
        BindBones(findAgain: true);
        _hasOutput = false;
        for (int i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (slot.Node == null || !slot.Node.IsAlive) continue;
            slot.Node.LocalRotation = slot.BindRotation;
            if (slot.MovesPosition) slot.Node.LocalPosition = slot.BindPosition;
        }
    }

    /// <summary>Jumps to a state at once, at <paramref name="normalizedTime"/> plays of its clip. Unknown states are ignored.</summary>
    internal void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _runtime?.BaseController.FindState(stateName);
        if (state == null) return;
        _current = state;
        _currentTime = normalizedTime * ClipLength(state);
        _next = null;
        _fromSnapshot = false;
    }

    /// <summary>Cross-fades from what is shown now into a state over <paramref name="duration"/> seconds. Unknown states are ignored.</summary>
    public void CrossFade(string stateName, float duration)
    {
        var state = _runtime?.BaseController.FindState(stateName);
        if (state == null || _current == null) return;
        StartTransition(state, duration);
    }

    /// <summary>
    /// Plays <paramref name="deltaTime"/> seconds: advances the states and the cross-fade, takes the
    /// first transition whose conditions hold, and writes the pose onto the bones.
    /// </summary>
    internal void Advance(float deltaTime)
    {
        var runtime = _runtime;
        if (runtime == null) return;
        var controller = runtime.BaseController;
        controller.EnsureIndexed();
        EnsureParameters(controller);
        if (_current == null || _current.Controller != controller) ResetStateMachine();
        if (_current == null) return;
        EnsureBones();

        float dt = deltaTime * Speed;
        _currentTime += dt * StateSpeed(_current);
        if (_next != null)
        {
            _nextTime += dt * StateSpeed(_next);
            _fadeElapsed += Math.Abs(dt);
            if (_fadeElapsed >= _fadeDuration) FinishTransition();
        }
        EvaluateTransitions(controller);
        ApplyPose();
    }

    protected internal override void OnEnable() => AnimationSystem.For(Engine).Register(this);

    protected internal override void OnDisable()
    {
        if (IsInScene) AnimationSystem.For(Engine).Unregister(this);
    }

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
            if (t.ExitTime is float exit && Normalized(_current, _currentTime) < exit) continue;
            if (ConditionsHold(t))
            {
                Take(t);
                return;
            }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            int i = condition.ParameterIndex;
            if (i < 0) return false;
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
            if (i >= 0 && parameters[i].Type == AnimatorParameterType.Trigger) _flags[i] = false;
        }
        StartTransition(t.Destination, t.Duration);
    }

    private void StartTransition(AnimatorState destination, float duration)
    {
        if (duration <= 0f)
        {
            _current = destination;
            _currentTime = 0f;
            _next = null;
            _fromSnapshot = false;
            return;
        }
        if (_next != null)
        {
            // Cut short: fade from the blend shown now, as it stands.
            if (_hasOutput)
            {
                Array.Copy(_rotOut, _rotSnap, _slots.Count);
                Array.Copy(_posOut, _posSnap, _slots.Count);
                _fromSnapshot = true;
            }
            _current = _next;
            _currentTime = _nextTime;
        }
        else
        {
            _fromSnapshot = false;
        }
        _next = destination;
        _nextTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private void FinishTransition()
    {
        _current = _next;
        _currentTime = _nextTime;
        _next = null;
        _fromSnapshot = false;
    }

    private float StateSpeed(AnimatorState state)
    {
        float speed = state.Speed;
        int p = state.SpeedParameterIndex;
        if (p >= 0 && p < _floats.Length) speed *= _floats[p];
        return speed;
    }

    private float ClipLength(AnimatorState state) => _runtime?.ClipFor(state)?.Length ?? 1f;

    private float Normalized(AnimatorState state, float time) => time / ClipLength(state);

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

    // ------------------------------------------------------------------ bones and poses

    private Node EffectiveRoot => _root ?? Node;

    private void EnsureBones()
    {
        var runtime = _runtime!;
        bool rootChanged = _boundRoot != EffectiveRoot;
        if (!rootChanged && ReferenceEquals(_boundRuntime, runtime) && _boundClipVersion == runtime.ClipVersion) return;
        BindBones(findAgain: rootChanged);
    }

    /// <summary>Makes a slot for every bone the clip set animates; with <paramref name="findAgain"/>, looks every bone up again.</summary>
    private void BindBones(bool findAgain)
    {
        var runtime = _runtime!;
        var root = EffectiveRoot;
        if (findAgain)
        {
            for (int i = 0; i < _slots.Count; i++)
            {
                var slot = _slots[i];
                var node = FindBone(root, slot.Name);
                if (node != slot.Node) slot.Capture(node);
            }
        }
        _scratchClips.Clear();
        runtime.GetClips(_scratchClips);
        for (int i = 0; i < _scratchClips.Count; i++) Binding(_scratchClips[i]);
        _scratchClips.Clear();
        _boundRoot = root;
        _boundRuntime = runtime;
        _boundClipVersion = runtime.ClipVersion;
    }

    private static Node? FindBone(Node root, string name) => root.Name == name ? root : root.FindDescendant(name);

    private int Slot(string boneName)
    {
        if (_slotIndex.TryGetValue(boneName, out int i)) return i;
        var slot = new AnimatorBoneSlot(boneName);
        slot.Capture(FindBone(EffectiveRoot, boneName));
        i = _slots.Count;
        _slots.Add(slot);
        _slotIndex.Add(boneName, i);
        if (_rotA.Length < _slots.Count)
        {
            int size = Math.Max(16, _rotA.Length * 2);
            Array.Resize(ref _rotA, size);
            Array.Resize(ref _rotB, size);
            Array.Resize(ref _rotOut, size);
            Array.Resize(ref _rotSnap, size);
            Array.Resize(ref _posA, size);
            Array.Resize(ref _posB, size);
            Array.Resize(ref _posOut, size);
            Array.Resize(ref _posSnap, size);
        }
        _rotSnap[i] = slot.BindRotation;
        _posSnap[i] = slot.BindPosition;
        return i;
    }

    private AnimatorClipBinding Binding(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var binding) && binding.Version == clip.Version) return binding;
        var tracks = clip.RotationTracks;
        var rotations = new int[tracks.Count];
        for (int i = 0; i < tracks.Count; i++) rotations[i] = Slot(tracks[i].BoneName);
        int position = -1;
        if (clip.RootPositionTrack != null)
        {
            position = Slot(clip.RootPositionTrack.BoneName);
            _slots[position].MovesPosition = true;
        }
        binding = new AnimatorClipBinding(clip.Version, rotations, position);
        _bindings[clip] = binding;
        return binding;
    }

    private void ApplyPose()
    {
        var runtime = _runtime!;
        // Bind both clips first: a clip seen for the first time may add bone slots.
        var clipA = _fromSnapshot ? null : runtime.ClipFor(_current!);
        var clipB = _next == null ? null : runtime.ClipFor(_next);
        var bindingA = clipA == null ? null : Binding(clipA);
        var bindingB = clipB == null ? null : Binding(clipB);
        int n = _slots.Count;

        if (_fromSnapshot)
        {
            Array.Copy(_rotSnap, _rotA, n);
            Array.Copy(_posSnap, _posA, n);
        }
        else
        {
            Sample(clipA, bindingA, _currentTime, _rotA, _posA);
        }

        if (_next != null)
        {
            Sample(clipB, bindingB, _nextTime, _rotB, _posB);
            float w = _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
            for (int i = 0; i < n; i++)
            {
                _rotOut[i] = Quaternion.Slerp(_rotA[i], _rotB[i], w);
                _posOut[i] = Vector3.Lerp(_posA[i], _posB[i], w);
            }
        }
        else
        {
            Array.Copy(_rotA, _rotOut, n);
            Array.Copy(_posA, _posOut, n);
        }
        _hasOutput = true;

        for (int i = 0; i < n; i++)
        {
            var slot = _slots[i];
            var node = slot.Node;
            if (node == null || !node.IsAlive) continue;
            node.LocalRotation = _rotOut[i];
            if (slot.MovesPosition) node.LocalPosition = _posOut[i];
        }
    }

    private void Sample(AnimationClip? clip, AnimatorClipBinding? binding, float time, Quaternion[] rotations, Vector3[] positions)
    {
        int n = _slots.Count;
        for (int i = 0; i < n; i++)
        {
            rotations[i] = _slots[i].BindRotation;
            positions[i] = _slots[i].BindPosition;
        }
        if (clip == null || binding == null) return;
        float t = clip.WrapTime(time);
        var tracks = clip.RotationTracks;
        var slots = binding.Rotations;
        for (int k = 0; k < tracks.Count && k < slots.Length; k++) rotations[slots[k]] = tracks[k].Sample(t);
        var root = clip.RootPositionTrack;
        if (root != null && binding.Position >= 0)
        {
            var slot = _slots[binding.Position];
            positions[binding.Position] = slot.BindPosition + root.Sample(t) * slot.BindLength;
        }
    }
}
