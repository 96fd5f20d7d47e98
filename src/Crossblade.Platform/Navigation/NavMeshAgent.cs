using System.Numerics;
using Crossblade.Platform.Maths;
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
public sealed class NavMeshAgent : Component
{
    /// <summary>How far from the mesh a node (or a warp target) may be and still be placed on it.</summary>
    public const float PlacementSearchDistance = 10f;

    /// <summary>How far from the mesh a destination may be; it is moved onto the nearest point of the mesh.</summary>
    internal const float DestinationSearchDistance = 10f;

    // Close enough to a link's start to stand on it.
    private const float LinkArriveDistance = 0.01f;
    // How far ahead, in seconds, agents look for each other when steering apart.
    private const float AvoidanceHorizon = 1f;
    // How hard a predicted collision turns the agent aside, as a share of its speed.
    private const float AvoidanceGain = 2f;
    // Below this horizontal speed the agent keeps its heading.
    private const float TurnThreshold = 0.05f;
    // A node further than this from where the agent left it was moved by something else.
    private const float MovedDistanceSq = 1e-8f;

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

    // ---------------------------------------------------------------- the navigation phase

    internal NavMesh? Mesh => _mesh;

    internal Vector3 PlannedPosition => _nextPosition;

    internal Vector3 DesiredVelocity => _desired;

    /// <summary>On the mesh, walking, and so free to be moved aside.</summary>
    internal bool CanGiveWay => _poly >= 0 && !_onLink && !IsStopped;

    /// <summary>Takes part in keeping clear: on the mesh and not in a link crossing.</summary>
    internal bool IsObstacle => _poly >= 0 && !_onLink;

    /// <summary>First step: follow the mesh and the node, and plan the path asked for.</summary>
    internal void Prepare(NavMesh? mesh)
    {
        if (!ReferenceEquals(mesh, _mesh))
        {
            _mesh = mesh;
            _poly = -1;
            LeaveLink();
            _path.Clear();
            _cornersDirty = true;
            if (_hasDestination) _pathRequested = true;
        }
        _desired = _avoiding = Vector3.Zero;
        _nextPoly = _poly;
        _nextPosition = _stepStart = _position;
        if (_mesh == null)
        {
            DropRequest();
            return;
        }
        if (_poly < 0)
        {
            if (!Place(Node.Position - Up * BaseOffset))
            {
                DropRequest();
                return;
            }
        }
        else if (UpdatePosition && !_onLink && _hasWritten && Vector3.DistanceSquared(Node.Position, _written) > MovedDistanceSq)
        {
            if (!FollowNode())
            {
                DropRequest();
                return;
            }
        }
        if (_pathRequested)
        {
            _pathRequested = false;
            Replan();
        }
        _nextPoly = _poly;
        _nextPosition = _stepStart = _position;
    }

    /// <summary>Second step: the velocity the path asks for.</summary>
    internal void Steer()
    {
        _desired = Vector3.Zero;
        if (_poly < 0 || _onLink || !_path.IsValid) return;
        EnsureCorners();
        if (TryEnterLink() || IsStopped) return;
        var corners = _path.Corners;
        if (corners.Count < 2) return;

        // How far to the next place the agent must stand still: its destination, or a link it
        // waits on. Braking starts in time to stop there.
        float toStop = 0f;
        bool stopsAtEnd = false;
        var previous = _position;
        for (int i = 1; i < corners.Count; i++)
        {
            var c = corners[i];
            toStop += MathF.Sqrt(NavMesh.DistanceSqXz(previous, c.Position));
            previous = c.Position;
            if (c.Kind == NavMeshCornerKind.End) { stopsAtEnd = true; break; }
            if (c.Kind == NavMeshCornerKind.OffMeshLinkStart && !AutoTraverseOffMeshLink) break;
        }
        if (stopsAtEnd)
        {
            if (toStop <= _stoppingDistance) return;
            toStop -= _stoppingDistance;
        }

        var next = corners[1].Position;
        float dx = next.X - _position.X, dz = next.Z - _position.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d < 1e-6f) return;
        float speed = MathF.Min(_speed, MathF.Sqrt(2f * AccelerationOrInstant * toStop));
        _desired = new Vector3(dx / d * speed, 0f, dz / d * speed);
    }

    /// <summary>Third step: turn the wanted velocity aside from agents it is about to run into.</summary>
    internal void Avoid(List<NavMeshAgent> agents)
    {
        _avoiding = _desired;
        if (!CanGiveWay) return;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (ReferenceEquals(other, this) || !other.IsObstacle || !ReferenceEquals(other._mesh, _mesh)) continue;
            float share = ShareWith(other);
            if (share <= 0f) continue;
            float reach = _radius + other._radius;
            float px = other._position.X - _position.X, pz = other._position.Z - _position.Z;
            float vx = _desired.X - other._desired.X, vz = _desired.Z - other._desired.Z;
            float vv = vx * vx + vz * vz;
            float look = reach + MathF.Sqrt(vv) * AvoidanceHorizon;
            if (px * px + pz * pz > look * look) continue;

            // Where the other stands, seen from this agent, when the two come closest.
            float t = vv > 1e-8f ? Math.Clamp((px * vx + pz * vz) / vv, 0f, AvoidanceHorizon) : 0f;
            float cx = px - vx * t, cz = pz - vz * t;
            float closest = MathF.Sqrt(cx * cx + cz * cz);
            if (closest >= reach) continue;
            float ax, az;
            if (closest > 1e-3f) { ax = -cx / closest; az = -cz / closest; }
            else if (vv > 1e-8f)
            {
                // Head on: step to the same hand each, so that the two pass side by side.
                float v = MathF.Sqrt(vv);
                ax = -vz / v;
                az = vx / v;
            }
            else { ax = 1f; az = 0f; }
            float urgency = (reach - closest) / reach * (1f - t / AvoidanceHorizon);
            float push = _speed * urgency * share * AvoidanceGain;
            _avoiding.X += ax * push;
            _avoiding.Z += az * push;
        }
        float length = MathF.Sqrt(_avoiding.X * _avoiding.X + _avoiding.Z * _avoiding.Z);
        if (length > _speed && length > 0f) _avoiding *= _speed / length;
    }

    /// <summary>Fourth step: the move over the mesh (not yet given to the node).</summary>
    internal void Move(float dt)
    {
        if (_poly < 0 || dt <= 0f) return;
        if (_onLink)
        {
            if (_autoCrossing) _nextPosition = MoveTowards(_position, _linkData.EndPos, _speed * dt);
            return;
        }
        if (IsStopped)
        {
            _steer = Vector3.Zero;
            return;
        }
        _steer = MoveTowards(_steer, _avoiding, AccelerationOrInstant * dt);
        var step = _steer * dt;
        float stepSq = step.X * step.X + step.Z * step.Z;
        if (stepSq < 1e-14f) return;
        var target = new Vector3(_position.X + step.X, _position.Y, _position.Z + step.Z);

        // Never walk past the destination or the start of a link: land on it.
        bool landing = false;
        var corner = default(NavMeshCorner);
        if (_path.IsValid && _path.Corners.Count >= 2)
        {
            corner = _path.Corners[1];
            if ((corner.Kind == NavMeshCornerKind.End || corner.Kind == NavMeshCornerKind.OffMeshLinkStart) &&
                NavMesh.DistanceSqXz(_position, corner.Position) <= stepSq)
            {
                landing = true;
                target = corner.Position;
            }
        }
        _nextPoly = _mesh!.MoveAlongSurface(_poly, _position, target, out _nextPosition);
        if (landing && NavMesh.DistanceSqXz(_nextPosition, corner.Position) < 1e-10f) _nextPosition = corner.Position;
        // The speed carried into the next step is what the ground let through (less along a rim).
        _steer = new Vector3(_nextPosition.X - _position.X, 0f, _nextPosition.Z - _position.Z) / dt;
    }

    /// <summary>Moves the planned position aside over the mesh (agents keeping clear of each other).</summary>
    internal void PushAside(Vector3 by)
    {
        if (_nextPoly < 0 || _mesh == null) return;
        _nextPoly = _mesh.MoveAlongSurface(_nextPoly, _nextPosition, _nextPosition + by, out _nextPosition);
    }

    /// <summary>
    /// The share of the moving apart this agent does when it meets <paramref name="other"/>: all of it
    /// when it has the larger priority number or the other cannot move, none in the opposite case,
    /// half for equal numbers.
    /// </summary>
    internal float ShareWith(NavMeshAgent other)
    {
        if (!CanGiveWay) return 0f;
        if (!other.CanGiveWay) return 1f;
        if (AvoidancePriority > other.AvoidancePriority) return 1f;
        if (AvoidancePriority < other.AvoidancePriority) return 0f;
        return 0.5f;
    }

    /// <summary>Last step: take the move, follow the corridor, and put the node there.</summary>
    internal void Commit(float dt)
    {
        if (_poly < 0)
        {
            _velocity = Vector3.Zero;
            return;
        }
        if (_onLink && !_autoCrossing)
        {
            _velocity = Vector3.Zero;
            return;
        }
        _position = _nextPosition;
        if (_nextPoly >= 0 && _nextPoly != _poly)
        {
            _poly = _nextPoly;
            if (!_onLink && _path.IsValid)
            {
                int k = _path.IndexInFirstWalk(_poly);
                if (k >= 0) _path.DropFirst(k);
                else Replan();
            }
        }
        if (dt > 0f) _velocity = (_position - _stepStart) / dt;
        _cornersDirty = true;
        if (_onLink)
        {
            if (Vector3.DistanceSquared(_position, _linkData.EndPos) < 1e-10f) FinishLink();
        }
        else
        {
            TryEnterLink();
        }
        WriteNode();
        if (UpdateRotation) Turn(dt);
    }

    // ---------------------------------------------------------------- helpers

    private float AccelerationOrInstant => _acceleration > 0f ? _acceleration : float.PositiveInfinity;

    private void DropRequest()
    {
        if (!_pathRequested) return;
        _pathRequested = false;
        _path.Clear();
        _cornersDirty = true;
    }

    private bool Place(Vector3 point)
    {
        int poly = _mesh!.FindNearestPolygon(point, PlacementSearchDistance, out var onMesh);
        if (poly < 0) return false;
        _poly = poly;
        _position = onMesh;
        _hasWritten = false;
        _cornersDirty = true;
        if (_hasDestination && !_pathRequested) Replan();
        return true;
    }

    /// <summary>The node was moved by something else: carry on from there.</summary>
    private bool FollowNode()
    {
        int poly = _mesh!.FindNearestPolygon(Node.Position - Up * BaseOffset, PlacementSearchDistance, out var onMesh);
        if (poly < 0)
        {
            // Too far from the mesh to walk; the agent is placed again once the node is back in reach.
            _poly = -1;
            _steer = _velocity = Vector3.Zero;
            return false;
        }
        _poly = poly;
        _position = onMesh;
        _cornersDirty = true;
        if (_path.IsValid)
        {
            int k = _path.IndexInFirstWalk(poly);
            if (k >= 0) _path.DropFirst(k);
            else Replan();
        }
        return true;
    }

    /// <summary>Plans from where the agent stands (or from the far end of the link it is on) to its destination.</summary>
    private void Replan()
    {
        _cornersDirty = true;
        int fromPoly = _onLink ? _linkEndPoly : _poly;
        if (!_hasDestination || _mesh == null || fromPoly < 0)
        {
            _path.Clear();
            return;
        }
        var from = _onLink ? _linkData.EndPos : _position;
        int endPoly = _mesh.FindNearestPolygon(_destination, DestinationSearchDistance, out var end);
        if (endPoly < 0 || !_mesh.FindPath(fromPoly, from, endPoly, end, _path)) _path.Clear();
    }

    /// <summary>Steps onto the path's next link when the agent stands on its start.</summary>
    private bool TryEnterLink()
    {
        if (!_path.IsValid || _mesh == null) return false;
        int at = _path.FirstLink();
        if (at < 0) return false;
        int code = -(_path.Via[at] + 1);
        _mesh.LinkEnds(code, out var leave, out var land, out int landPoly);
        if (NavMesh.DistanceSqXz(_position, leave) > LinkArriveDistance * LinkArriveDistance ||
            MathF.Abs(_position.Y - leave.Y) > NavMesh.MaxStepHeight) return false;
        _path.DropFirst(at + 1);
        _onLink = true;
        _autoCrossing = AutoTraverseOffMeshLink;
        _linkData = new OffMeshLinkData(_mesh.LinkOf(code), leave, land);
        _linkEndPoly = landPoly;
        _position = _nextPosition = leave;
        _steer = Vector3.Zero;
        _cornersDirty = true;
        WriteNode();
        return true;
    }

    private void FinishLink()
    {
        _position = _nextPosition = _linkData.EndPos;
        _poly = _nextPoly = _linkEndPoly;
        LeaveLink();
        _steer = Vector3.Zero;
        _cornersDirty = true;
        WriteNode();
    }

    private void LeaveLink()
    {
        _onLink = false;
        _autoCrossing = false;
        _linkData = default;
        _linkEndPoly = -1;
    }

    private void WriteNode()
    {
        if (!UpdatePosition || _poly < 0) return;
        Node.Position = _position + Up * BaseOffset;
        _written = Node.Position;
        _hasWritten = true;
    }

    private void Turn(float dt)
    {
        float vx = _velocity.X, vz = _velocity.Z;
        if (vx * vx + vz * vz < TurnThreshold * TurnThreshold || dt <= 0f) return;
        float wanted = MathF.Atan2(vx, vz);
        var forward = Node.Forward;
        float yaw = forward.X * forward.X + forward.Z * forward.Z > 1e-8f ? MathF.Atan2(forward.X, forward.Z) : wanted;
        float delta = wanted - yaw;
        while (delta > MathF.PI) delta -= 2f * MathF.PI;
        while (delta < -MathF.PI) delta += 2f * MathF.PI;
        float most = _angularSpeed * MathX.Deg2Rad * dt;
        delta = Math.Clamp(delta, -most, most);
        Node.Rotation = Quaternion.CreateFromAxisAngle(Up, yaw + delta);
    }

    private void EnsureCorners()
    {
        if (!_cornersDirty) return;
        _cornersDirty = false;
        _cornerPoints.Clear();
        if (_onLink) _cornerPoints.Add(_position);
        if (_mesh != null && _path.IsValid)
        {
            _mesh.RefreshCorners(_path, _onLink ? _linkData.EndPos : _position);
            var corners = _path.Corners;
            for (int i = 0; i < corners.Count; i++) _cornerPoints.Add(corners[i].Position);
        }
        else if (_onLink)
        {
            _cornerPoints.Add(_linkData.EndPos);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float most)
    {
        var gap = to - from;
        float length = gap.Length();
        if (length <= most || length < 1e-9f) return to;
        return from + gap / length * most;
    }

    private static float NonNegative(float value) => value >= 0f ? value : 0f;
}
