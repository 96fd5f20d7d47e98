using System.Numerics;

namespace Crossblade.Platform.Navigation;

// Keeping clear of other agents: the velocity the path asks for is turned aside from a collision
// about to happen, and the priorities settle which of two agents gives way.
public sealed partial class NavMeshAgent
{
    // How far ahead, in seconds, agents look for each other when steering apart.
    private const float AvoidanceHorizon = 1f;
    // How hard a predicted collision turns the agent aside, as a share of its speed.
    private const float AvoidanceGain = 2f;

    /// <summary>On the mesh, walking, and so free to be moved aside.</summary>
    internal bool CanGiveWay => _poly >= 0 && !_onLink && !IsStopped;

    /// <summary>Takes part in keeping clear: on the mesh and not in a link crossing.</summary>
    internal bool IsObstacle => _poly >= 0 && !_onLink;

    /// <summary>Where the agent stands for keeping clear this frame.</summary>
    internal Vector3 AvoidancePosition => _position;

    /// <summary>
    /// How far out (metres, on the ground) this agent looks for others with its wanted velocity of
    /// this frame: two agents farther apart than the sum of their reaches never turn aside.
    /// </summary>
    internal float AvoidanceReach(float horizon) =>
        _radius + MathF.Sqrt(_desired.X * _desired.X + _desired.Z * _desired.Z) * horizon;

    /// <summary>How far ahead, in seconds, agents look for each other.</summary>
    internal static float Horizon => AvoidanceHorizon;

    /// <summary>Third step: turn the wanted velocity aside from agents it is about to run into.</summary>
    internal void Avoid(List<NavMeshAgent> agents) => Avoid(agents, null);

    /// <summary>
    /// Third step over the agents at <paramref name="near"/> (indices into
    /// <paramref name="agents"/>, in order), or over all of them when it is null.
    /// </summary>
    internal void Avoid(List<NavMeshAgent> agents, List<int>? near)
    {
        _avoiding = _desired;
        if (!CanGiveWay) return;
        int count = near?.Count ?? agents.Count;
        for (int n = 0; n < count; n++)
        {
            var other = agents[near == null ? n : near[n]];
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
}
