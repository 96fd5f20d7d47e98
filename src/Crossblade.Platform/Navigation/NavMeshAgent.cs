using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// Walks its node over the scene's navigation mesh to a destination. The agent works in the
/// navigation phase of each frame (<see cref="FramePhase.AfterUpdate"/>, run by
/// <see cref="NavigationSystem"/>): there it plans the path asked for since the last phase, steers
/// along the path's corners at up to <see cref="Speed"/>, changing speed by at most
/// <see cref="Acceleration"/>, keeps clear of other agents, and puts its node at the mesh's height
/// plus <see cref="BaseOffset"/>, turned towards where it goes.
/// </summary>
/// <remarks>
/// <para>Units: world units, seconds, degrees. The agent registers with the navigation system when
/// enabled and leaves it when disabled; enabling it again starts it afresh from where its node is
/// (no path, no link).</para>
/// <para>Moved by something else: when the node is not where the agent left it (a knock-back), the
/// agent carries on from the node's position moved onto the mesh, and plans again if that is off
/// its path's corridor. It never puts the node back.</para>
/// <para>Jump links: reaching a link's start, the agent is on the link (<see cref="IsOnOffMeshLink"/>).
/// With <see cref="AutoTraverseOffMeshLink"/> it crosses in a straight line at its speed; without,
/// it stops there, leaves the node alone for the game to move, and waits for
/// <see cref="CompleteOffMeshLink"/>.</para>
/// </remarks>
public sealed partial class NavMeshAgent : Component
{
    /// <summary>How far from the mesh a node (or a warp target) may be and still be placed on it.</summary>
    public const float PlacementSearchDistance = 10f;

    /// <summary>How far from the mesh a destination may be; it is moved onto the nearest point of the mesh.</summary>
    internal const float DestinationSearchDistance = 10f;

    private static readonly Vector3 Up = Vector3.UnitY;

    private readonly NavMeshPath _path = new();
    private readonly List<Vector3> _cornerPoints = new();
    private NavigationSystem? _system;
    private NavMesh? _mesh;

    private int _poly = -1;
    private Vector3 _position;
    private int _nextPoly = -1;
    private Vector3 _nextPosition;
    private Vector3 _stepStart;
    private Vector3 _written;
    private bool _hasWritten;
    private bool _cornersDirty = true;

    private Vector3 _destination;
    private bool _hasDestination;
    private bool _pathRequested;

    private Vector3 _steer;
    private Vector3 _desired;
    private Vector3 _avoiding;
    private Vector3 _velocity;

    private bool _onLink;
    private bool _autoCrossing;
    private OffMeshLinkData _linkData;
    private int _linkEndPoly = -1;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;

    // ---------------------------------------------------------------- settings

    /// <summary>Top walking speed over the ground seen from above, world units per second (not below 0); also the speed of a link crossing the agent makes by itself.</summary>
    public float Speed { get => _speed; set => _speed = NonNegative(value); }

    /// <summary>
    /// Largest change of velocity per second, world units per second squared. 0 changes speed at
    /// once. The agent brakes in time to stop on its destination (and on a link it does not cross
    /// by itself).
    /// </summary>
    public float Acceleration { get => _acceleration; set => _acceleration = NonNegative(value); }

    /// <summary>How fast the node turns about y towards the direction of motion, degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = NonNegative(value); }

    /// <summary>The agent stops once it is this close to its destination along its path, world units.</summary>
    internal float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = NonNegative(value); }

    /// <summary>Size of the agent for keeping clear of others, world units.</summary>
    public float Radius { get => _radius; set => _radius = NonNegative(value); }

    /// <summary>How high above the mesh the node stands, world units.</summary>
    public float BaseOffset { get; set; }

    /// <summary>
    /// Who gives way: when two agents come closer than the sum of their radii, the one with the larger
    /// number moves aside (equal numbers share). 0 to 99 by habit; any number is accepted.
    /// </summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>True: the agent crosses jump links by itself. False: it stops on the link's start until <see cref="CompleteOffMeshLink"/>.</summary>
    public bool AutoTraverseOffMeshLink { get; set; } = true;

    /// <summary>False: the agent moves on the mesh but leaves its node where it is.</summary>
    internal bool UpdatePosition { get; set; } = true;

    /// <summary>False: the agent does not turn its node.</summary>
    internal bool UpdateRotation { get; set; } = true;

    /// <summary>
    /// A stopped agent keeps its path but stands still: from its next step it does not move and its
    /// velocity is zero; unstopped, it starts again from rest. Other agents walk round it.
    /// </summary>
    public bool IsStopped { get; set; }

    // ---------------------------------------------------------------- state

    /// <summary>Where the agent was last sent. Setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>
    /// Sends the agent to <paramref name="target"/> (moved onto the mesh, within
    /// <see cref="DestinationSearchDistance"/>). The path is computed in the next navigation phase;
    /// until then <see cref="PathPending"/> is true and the agent keeps its old path. False when the
    /// agent is not enabled in a scene or the target is not a finite point.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (_system == null || !IsActiveAndEnabled) return false;
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        _destination = target;
        _hasDestination = true;
        _pathRequested = true;
        return true;
    }

    /// <summary>True from <see cref="SetDestination"/> until the next navigation phase has computed the path.</summary>
    public bool PathPending => _pathRequested;

    /// <summary>True while the agent has a path to its destination (also on arrival, until it is reset).</summary>
    public bool HasPath => _path.IsValid;

    /// <summary>True while the agent stands on (or crosses) a jump link.</summary>
    public bool IsOnOffMeshLink => _onLink;

    /// <summary>The link the agent is on, in its crossing direction; not valid when it is on none.</summary>
    public OffMeshLinkData CurrentOffMeshLinkData => _onLink ? _linkData : default;

    /// <summary>The velocity of the agent's last step, world units per second (zero while it waits on a link).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>
    /// The distance still to go along the path, jump links included, world units; infinite without a path.
    /// </summary>
    internal float RemainingDistance
    {
        get
        {
            EnsureCorners();
            if (!_path.IsValid && !_onLink) return float.PositiveInfinity;
            float sum = 0f;
            for (int i = 1; i < _cornerPoints.Count; i++) sum += Vector3.Distance(_cornerPoints[i - 1], _cornerPoints[i]);
            return sum;
        }
    }

    /// <summary>The path still ahead for the debug view: where the agent stands, then each corner to the destination (mesh points).</summary>
    internal IReadOnlyList<Vector3> Corners
    {
        get
        {
            EnsureCorners();
            return _cornerPoints;
        }
    }

    /// <summary>
    /// Finishes the link the agent is on: the agent (and its node, unless <see cref="UpdatePosition"/>
    /// is false) is put on the link's end and walks on along its path from there in the next
    /// navigation phase. Does nothing off a link.
    /// </summary>
    public void CompleteOffMeshLink()
    {
        if (_onLink) FinishLink();
    }

    /// <summary>
    /// Puts the agent (and its node) on the mesh at once, at the point nearest <paramref name="position"/>,
    /// off any link and without a path. False when there is no mesh point within
    /// <see cref="PlacementSearchDistance"/> or the agent is not enabled in a scene.
    /// </summary>
    internal bool Warp(Vector3 position)
    {
        if (_system == null || !IsActiveAndEnabled) return false;
        var mesh = _system.Mesh;
        if (mesh == null) return false;
        int poly = mesh.FindNearestPolygon(position, PlacementSearchDistance, out var onMesh);
        if (poly < 0) return false;
        _mesh = mesh;
        _poly = poly;
        _position = onMesh;
        LeaveLink();
        ResetPath();
        _steer = _velocity = Vector3.Zero;
        WriteNode();
        return true;
    }

    /// <summary>Forgets the path and the destination; the agent stops where it is.</summary>
    internal void ResetPath()
    {
        _path.Clear();
        _hasDestination = false;
        _pathRequested = false;
        _cornersDirty = true;
    }

    // ---------------------------------------------------------------- lifecycle

    protected internal override void OnEnable()
    {
        ResetState();
        _system = NavigationSystem.For(Engine);
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
        _velocity = Vector3.Zero;
    }

    /// <summary>The scene was unloaded: the system has let go of this agent.</summary>
    internal void Forget()
    {
        _system = null;
        ResetState();
    }

    private void ResetState()
    {
        _mesh = null;
        _poly = _nextPoly = -1;
        LeaveLink();
        ResetPath();
        _steer = _desired = _avoiding = _velocity = Vector3.Zero;
        _hasWritten = false;
    }

    private static float NonNegative(float value) => value >= 0f ? value : 0f;
}
