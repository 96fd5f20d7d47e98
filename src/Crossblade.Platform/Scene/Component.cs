using System.Collections.Concurrent;
using System.Reflection;
using Crossblade.Platform.Timing;

namespace Crossblade.Platform.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. The scene calls its steps in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/>: once, when the component first lives on a node that is active in a
///   scene (at instantiation, or later when an inactive node is first activated). Every component of an
///   instantiated tree is created before any of them is enabled.</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled on a node active in the hierarchy.</item>
/// <item><see cref="OnStart"/>: once, at the start phase of the next frame (or the current frame's start
///   phase if that has not run yet), before its first <see cref="OnUpdate"/>; deferred while disabled.</item>
/// <item><see cref="OnUpdate"/> every frame, then <see cref="OnLateUpdate"/> after tweens and sequences.
///   Only components whose class overrides them are put on the update lists. Both run in
///   <see cref="UpdateOrder"/>, lower first, and among equal orders in the order the components were
///   created (their <see cref="OnCreate"/> steps), however often they were disabled and enabled since.</item>
/// <item><see cref="OnDisable"/>: when it is disabled or its node leaves the active hierarchy.
///   Deactivating the node also stops the component's timed sequences.</item>
/// <item><see cref="OnDestroy"/>: once, when its node (or the component) is destroyed, after the
///   disable step. Destruction runs children first.</item>
/// </list>
/// A destroyed component counts as absent: <see cref="IsAlive"/> is false.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> s_overrides = new();
    private bool _enabled = true;
    private int _updateOrder;

    /// <summary>The node this component hangs on.</summary>
    public Node Node { get; internal set; } = null!;

    public bool IsAlive { get; internal set; } = true;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    /// <summary>Whether the enable step has run without a matching disable step.</summary>
    internal bool IsEnabledInScene { get; set; }

    /// <summary>The place of this component's creation step among the scene's; -1 before it.</summary>
    internal long CreationIndex { get; set; } = -1;

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    /// <summary>The engine that runs this component's scene.</summary>
    public Engine Engine => Node.Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Node.Name}' is not in a scene.");

    /// <summary>True when the component sits in a scene (not on a detached template tree).</summary>
    internal bool IsInScene => Node?.Scene != null;

    public Clock Clock => Engine.Clock;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // A component switched off while it is set up has no node yet; it joins the lists as it is added.
            Node?.Scene?.RefreshComponent(this);
        }
    }

    /// <summary>
    /// Where this component's <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/> run among the
    /// others in a frame: lower runs first, 0 by default; equal orders run in creation order. Give a
    /// lower order to a component whose update hands something to another in the same frame (the
    /// steering input before the sword that follows it). A change made while the component is on the
    /// update lists takes effect from the next walk of each list, never in the middle of one.
    /// </summary>
    public int UpdateOrder
    {
        get => _updateOrder;
        set
        {
            if (_updateOrder == value) return;
            _updateOrder = value;
            Node?.Scene?.OnUpdateOrderChanged(this);
        }
    }

    /// <summary>Enabled, alive and on a node active in the hierarchy of a scene.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && Node != null && Node.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnLateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence owned by this component; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator<Wait> steps) => Engine.Sequences.Start(this, steps);


    internal bool HasUpdate => Overrides().update;

    internal bool HasLateUpdate => Overrides().late;

    private (bool update, bool late) Overrides() => s_overrides.GetOrAdd(GetType(), static type =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        bool update = type.GetMethod(nameof(OnUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        bool late = type.GetMethod(nameof(OnLateUpdate), flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
        return (update, late);
    });

    public override string ToString() => $"{GetType().Name}({Node?.Name})";
}
