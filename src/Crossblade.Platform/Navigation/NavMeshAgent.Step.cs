using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Navigation;

// The navigation phase: the steps the navigation system runs on every agent each frame (prepare,
// steer, move, commit), and what they share: planning the path, following the node when something
// else moved it, and putting the node on the mesh.
public sealed partial class NavMeshAgent
{
    // Below this horizontal speed the agent keeps its heading.
    private const float TurnThreshold = 0.05f;
    // A node further than this from where the agent left it was moved by something else.
    private const float MovedDistanceSq = 1e-8f;

    // ---------------------------------------------------------------- the navigation phase

    internal NavMesh? Mesh => _mesh;

    internal Vector3 PlannedPosition => _nextPosition;

    internal Vector3 DesiredVelocity => _desired;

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
}
