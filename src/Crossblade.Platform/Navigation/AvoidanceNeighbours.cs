namespace Crossblade.Platform.Navigation;

/// <summary>
/// Finds, for each agent, the others near enough that turning aside from them or pushing them
/// apart can matter, through square cells on the ground instead of every pair, so a crowd's
/// avoidance grows with its size and not with its square. The cells are wide enough that every
/// agent an agent could meet lies in its own cell or one beside it, and the neighbours come in the
/// order of the agent list, so each agent sums its turns and pushes exactly as over the whole list.
/// </summary>
internal sealed class AvoidanceNeighbours
{
    // A little wider than the farthest reach, so rounding in the avoidance's own test never matters.
    private const float Slack = 1.01f;
    private const float SlackMetres = 1e-3f;
    // Cell coordinates are kept well inside an int, whatever the positions.
    private const float MaxCell = 1 << 20;

    private long[] _keys = Array.Empty<long>();
    private int[] _order = Array.Empty<int>();
    private long[] _cellOf = Array.Empty<long>();
    private float _cellSize;
    private int _count;

    /// <summary>False when the agents cannot be put in cells (a position or speed not finite): use every agent then.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Sorts the agents into cells for steering, from their positions and wanted velocities of this frame.</summary>
    public void BuildForSteering(List<NavMeshAgent> agents, float horizon)
    {
        IsReady = false;
        float widest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            float reach = agents[i].AvoidanceReach(horizon);
            if (!float.IsFinite(reach)) return;
            if (reach > widest) widest = reach;
        }
        // Two agents steer round each other only within the sum of their reaches.
        Fill(agents, 2f * widest, planned: false);
    }

    /// <summary>
    /// Sorts the agents into cells for pushing apart, from their planned positions: cells wide
    /// enough for any two that overlap, even after each has been pushed up to <see cref="Margin"/>.
    /// </summary>
    public void BuildForSeparation(List<NavMeshAgent> agents, float marginShare)
    {
        IsReady = false;
        float widest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            float radius = agents[i].Radius;
            if (!float.IsFinite(radius)) return;
            if (radius > widest) widest = radius;
        }
        Margin = marginShare * widest + SlackMetres;
        Fill(agents, 2f * widest + 2f * Margin, planned: true);
    }

    /// <summary>How far (metres, on the ground) an agent may be pushed before the cells of <see cref="BuildForSeparation"/> no longer hold.</summary>
    public float Margin { get; private set; }

    private void Fill(List<NavMeshAgent> agents, float span, bool planned)
    {
        _count = agents.Count;
        _cellSize = span * Slack + SlackMetres;
        if (_keys.Length < _count)
        {
            int size = Math.Max(_count, 2 * _keys.Length);
            _keys = new long[size];
            _order = new int[size];
            _cellOf = new long[size];
        }
        for (int i = 0; i < _count; i++)
        {
            var position = planned ? agents[i].PlannedPosition : agents[i].AvoidancePosition;
            float x = position.X / _cellSize, z = position.Z / _cellSize;
            if (!(MathF.Abs(x) < MaxCell) || !(MathF.Abs(z) < MaxCell)) return;
            long key = Key((int)MathF.Floor(x), (int)MathF.Floor(z));
            _cellOf[i] = key;
            _keys[i] = key;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, _count);
        IsReady = true;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the agents in the cells round agent <paramref name="index"/>
    /// (only those after it in the list with <paramref name="laterOnly"/>), in list order.
    /// </summary>
    public void Near(int index, List<int> into, bool laterOnly = false)
    {
        into.Clear();
        long own = _cellOf[index];
        int cx = (int)(own >> 32), cz = (int)own;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                long key = Key(cx + dx, cz + dz);
                for (int i = LowerBound(key); i < _count && _keys[i] == key; i++)
                    if (!laterOnly || _order[i] > index) into.Add(_order[i]);
            }
        }
        into.Sort();
    }

    private static long Key(int cx, int cz) => ((long)cx << 32) | (uint)cz;

    private int LowerBound(long key)
    {
        int low = 0, high = _count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (_keys[middle] < key) low = middle + 1;
            else high = middle;
        }
        return low;
    }
}
