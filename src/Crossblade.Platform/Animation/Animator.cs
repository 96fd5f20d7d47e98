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
public sealed partial class Animator : Component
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
    public bool IsInTransition => _next != null;

    /// <summary>How many plays of its clip the current state has made (1 = the end of the first play).</summary>
    internal float CurrentStateNormalizedTime => _current == null ? 0f : Normalized(_current, _currentTime);

    /// <summary>The clip the current state plays under the active clip set, or null.</summary>
    internal AnimationClip? CurrentClip => _current == null ? null : ClipOf(_current);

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
}
