using System.Numerics;

namespace Crossblade.Platform.Navigation;

// Path finding over the polygons, string pulling over the portals, and moves along the surface.
public sealed partial class NavMesh
{
    private const byte Open = 1;
    private const byte Closed = 2;

    // A* scratch, one slot per polygon; a slot counts only when its stamp is the current search's.
    private float[] _cost = null!;
    private float[] _total = null!;
    private int[] _parent = null!;
    private int[] _parentVia = null!;
    private Vector3[] _entry = null!;
    private int[] _stamp = null!;
    private byte[] _state = null!;
    private int[] _heap = null!;
    private int[] _heapSlot = null!;
    private int _heapCount;
    private int _search;

    // Breadth-first scratch of the surface moves.
    private int[] _queue = null!;
    private int[] _visited = null!;
    private int _visit;

    private void AllocateSearch(int polyCount)
    {
        _cost = new float[polyCount];
        _total = new float[polyCount];
        _parent = new int[polyCount];
        _parentVia = new int[polyCount];
        _entry = new Vector3[polyCount];
        _stamp = new int[polyCount];
        _state = new byte[polyCount];
        _heap = new int[polyCount];
        _heapSlot = new int[polyCount];
        _queue = new int[polyCount];
        _visited = new int[polyCount];
    }

    /// <summary>
    /// Finds the shortest way from <paramref name="from"/> to <paramref name="to"/>, each first moved
    /// onto the mesh (within <paramref name="searchDistance"/>), and fills <paramref name="path"/> with
    /// its corners: the start, the bends, each jump link's start and end, and the destination. False,
    /// with an empty path, when either point is off the mesh or no walk and no chain of links joins them.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, float searchDistance = DefaultSearchDistance)
    {
        ArgumentNullException.ThrowIfNull(path);
        int startPoly = FindNearestPolygon(from, searchDistance, out var start);
        int endPoly = FindNearestPolygon(to, searchDistance, out var end);
        if (startPoly < 0 || endPoly < 0)
        {
            path.Clear();
            return false;
        }
        return FindPath(startPoly, start, endPoly, end, path);
    }

    /// <summary>A* over the polygons and links from a point in one polygon to a point in another, then the corners.</summary>
    internal bool FindPath(int startPoly, Vector3 start, int endPoly, Vector3 end, NavMeshPath path)
    {
        path.Clear();
        if (startPoly < 0 || endPoly < 0 || startPoly >= PolygonCount || endPoly >= PolygonCount) return false;
        if (startPoly != endPoly && !Search(startPoly, start, endPoly, end)) return false;

        var polys = path.Polygons;
        var via = path.Via;
        for (int p = endPoly, guard = 0; p != startPoly; p = _parent[p])
        {
            if (++guard > PolygonCount) { path.Clear(); return false; }
            polys.Add(p);
            via.Add(_parentVia[p]);
        }
        polys.Add(startPoly);
        polys.Reverse();
        via.Reverse();
        path.SetFound(this, end);
        RefreshCorners(path, start);
        return true;
    }

    private bool Search(int startPoly, Vector3 start, int endPoly, Vector3 end)
    {
        NextSearch();
        _heapCount = 0;
        Touch(startPoly);
        _cost[startPoly] = 0f;
        _entry[startPoly] = start;
        _parent[startPoly] = -1;
        _total[startPoly] = Vector3.Distance(start, end);
        Push(startPoly);

        while (_heapCount > 0)
        {
            int current = Pop();
            _state[current] = Closed;
            if (current == endPoly) return true;
            var here = _entry[current];
            float cost = _cost[current];

            for (int i = _portalFirst[current]; i < _portalFirst[current + 1]; i++)
            {
                var portal = _portals[i];
                // The walk is measured through the middle of each portal; the corners come later.
                var middle = (portal.Left + portal.Right) * 0.5f;
                Relax(portal.To, cost + Vector3.Distance(here, middle), i, middle, endPoly, end);
            }
            for (int i = _linkEdgeFirst[current]; i < _linkEdgeFirst[current + 1]; i++)
            {
                int code = _linkEdges[i];
                LinkEnds(code, out var leave, out var land, out int to);
                float walk = Vector3.Distance(here, leave) + Vector3.Distance(leave, land);
                Relax(to, cost + walk, -(code + 1), land, endPoly, end);
            }
        }
        return false;
    }

    private void Relax(int poly, float cost, int via, Vector3 entry, int endPoly, Vector3 end)
    {
        float remaining = Vector3.Distance(entry, end);
        if (poly == endPoly)
        {
            // The last stretch is known exactly, so it goes into the cost itself.
            cost += remaining;
            remaining = 0f;
        }
        if (_stamp[poly] != _search) Touch(poly);
        else if (cost >= _cost[poly]) return;
        _cost[poly] = cost;
        _total[poly] = cost + remaining;
        _entry[poly] = entry;
        _parentVia[poly] = via;
        _parent[poly] = via >= 0 ? _portals[via].From : FromOfLink(-(via + 1));
        if (_state[poly] == Open) SiftUp(_heapSlot[poly]);
        else Push(poly);
    }

    private int FromOfLink(int code) => (code & 1) == 0 ? _linkStartPoly[code >> 1] : _linkEndPoly[code >> 1];

    /// <summary>Where a link crossing leaves and lands, and the polygon it lands on, in its crossing direction.</summary>
    internal void LinkEnds(int code, out Vector3 leave, out Vector3 land, out int landPoly)
    {
        int l = code >> 1;
        if ((code & 1) == 0)
        {
            leave = _linkStartOnMesh[l];
            land = _linkEndOnMesh[l];
            landPoly = _linkEndPoly[l];
        }
        else
        {
            leave = _linkEndOnMesh[l];
            land = _linkStartOnMesh[l];
            landPoly = _linkStartPoly[l];
        }
    }

    internal OffMeshLink LinkOf(int code) => _links[code >> 1];

    private void NextSearch()
    {
        if (_search == int.MaxValue)
        {
            Array.Clear(_stamp);
            _search = 0;
        }
        _search++;
    }

    private void Touch(int poly)
    {
        _stamp[poly] = _search;
        _state[poly] = 0;
        _cost[poly] = float.PositiveInfinity;
    }

    // ---------------------------------------------------------------- open list: a binary heap on total cost

    private bool Before(int a, int b) => _total[a] < _total[b] || (_total[a] == _total[b] && a < b);

    private void Push(int poly)
    {
        _state[poly] = Open;
        _heap[_heapCount] = poly;
        _heapSlot[poly] = _heapCount;
        _heapCount++;
        SiftUp(_heapCount - 1);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapSlot[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(_heap[i], _heap[parent])) break;
            Swap(i, parent);
            i = parent;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int left = i * 2 + 1, right = left + 1, best = i;
            if (left < _heapCount && Before(_heap[left], _heap[best])) best = left;
            if (right < _heapCount && Before(_heap[right], _heap[best])) best = right;
            if (best == i) return;
            Swap(i, best);
            i = best;
        }
    }

    private void Swap(int i, int j)
    {
        (_heap[i], _heap[j]) = (_heap[j], _heap[i]);
        _heapSlot[_heap[i]] = i;
        _heapSlot[_heap[j]] = j;
    }

    // ---------------------------------------------------------------- corners

    /// <summary>
    /// Rebuilds the corners of a found path from <paramref name="from"/>, which must lie in the path's
    /// first polygon: the funnel is pulled tight over each walk between links.
    /// </summary>
    internal void RefreshCorners(NavMeshPath path, Vector3 from)
    {
        path.ClearCorners();
        if (!path.IsValid) return;
        path.AddCorner(new NavMeshCorner(from, NavMeshCornerKind.Start));
        var via = path.Via;
        int segmentStart = 0;
        var segmentFrom = from;
        for (int i = 0; i < via.Count; i++)
        {
            if (via[i] >= 0) continue;
            int code = -(via[i] + 1);
            LinkEnds(code, out var leave, out var land, out _);
            PullFunnel(path, segmentStart, i, segmentFrom, leave);
            var link = LinkOf(code);
            path.AddCorner(new NavMeshCorner(leave, NavMeshCornerKind.OffMeshLinkStart, link));
            path.AddCorner(new NavMeshCorner(land, NavMeshCornerKind.OffMeshLinkEnd, link));
            segmentStart = i + 1;
            segmentFrom = land;
        }
        PullFunnel(path, segmentStart, path.Polygons.Count - 1, segmentFrom, path.End);
        path.AddCorner(new NavMeshCorner(path.End, NavMeshCornerKind.End));
    }

    /// <summary>
    /// The bends of the tightest line from <paramref name="from"/> (in polygon <paramref name="first"/>
    /// of the corridor) to <paramref name="to"/> (in polygon <paramref name="last"/>) through the
    /// portals between them, added to the path without the two ends.
    /// </summary>
    private void PullFunnel(NavMeshPath path, int first, int last, Vector3 from, Vector3 to)
    {
        int portals = last - first; // real portals; index 0 is the start, portals + 1 the end
        var apex = from;
        var left = from;
        var right = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i <= portals + 1; i++)
        {
            Vector3 l, r;
            if (i <= portals)
            {
                var portal = _portals[path.Via[first + i - 1]];
                l = portal.Left;
                r = portal.Right;
            }
            else
            {
                l = r = to;
            }

            // The right side closes in when the new point is left of (or on) the right ray.
            if (Side(apex, right, r) >= 0f)
            {
                if (SameXz(apex, right) || Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // Crossing over the left side: the left point is a corner.
                    path.AddCorner(new NavMeshCorner(left, NavMeshCornerKind.Corner));
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Side(apex, left, l) <= 0f)
            {
                // A left point on the right one is no crossing: the two meet at the end.
                if (SameXz(apex, left) || Side(apex, right, l) > 0f || SameXz(l, right))
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.AddCorner(new NavMeshCorner(right, NavMeshCornerKind.Corner));
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
    }

    private static bool SameXz(Vector3 a, Vector3 b) => DistanceSqXz(a, b) < 1e-10f;

    // ---------------------------------------------------------------- moves along the surface

    /// <summary>
    /// Moves from <paramref name="start"/> (in polygon <paramref name="startPoly"/>) towards
    /// <paramref name="target"/> over the mesh without leaving it: the polygons reachable near the
    /// move are searched for one that holds the target; when none does, the move ends at the nearest
    /// point of their edges, so that an agent slides along the rim. Returns the polygon it ends in.
    /// </summary>
    internal int MoveAlongSurface(int startPoly, Vector3 start, Vector3 target, out Vector3 result)
    {
        if (_visit == int.MaxValue)
        {
            Array.Clear(_visited);
            _visit = 0;
        }
        _visit++;
        var centre = (start + target) * 0.5f;
        float radius = MathF.Sqrt(DistanceSqXz(start, target)) * 0.5f + 0.001f;
        float radiusSq = radius * radius;

        int head = 0, tail = 0;
        _queue[tail++] = startPoly;
        _visited[startPoly] = _visit;
        int bestPoly = startPoly;
        float bestX = start.X, bestZ = start.Z;
        float bestSq = float.PositiveInfinity;
        while (head < tail)
        {
            int p = _queue[head++];
            if (ContainsXz(p, target))
            {
                bestPoly = p;
                bestX = target.X;
                bestZ = target.Z;
                break;
            }
            var near = ClosestPointOnPolygon(p, target);
            float d = DistanceSqXz(near, target);
            if (d < bestSq)
            {
                bestSq = d;
                bestPoly = p;
                bestX = near.X;
                bestZ = near.Z;
            }
            for (int i = _portalFirst[p]; i < _portalFirst[p + 1]; i++)
            {
                var portal = _portals[i];
                if (_visited[portal.To] == _visit) continue;
                if (DistanceSqXz(ClosestOnSegmentXz(portal.Left, portal.Right, centre), centre) > radiusSq) continue;
                _visited[portal.To] = _visit;
                _queue[tail++] = portal.To;
            }
        }
        result = new Vector3(bestX, HeightInPolygon(bestPoly, bestX, bestZ), bestZ);
        return bestPoly;
    }
}
