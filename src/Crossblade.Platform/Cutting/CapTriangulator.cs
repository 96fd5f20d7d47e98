namespace Crossblade.Platform.Cutting;

/// <summary>
/// Fills the closed loops where a cut crossed a mesh with triangles. The loops come in the plane's own
/// 2D frame, wound so that the solid lies to their left: an outline winds counter-clockwise (positive
/// area), a hole inside it clockwise. Each hole is bridged into the smallest outline that holds it,
/// then each outline is ear-clipped. Triangles come out counter-clockwise, as triples of point ids.
/// </summary>
/// <remarks>
/// Points carry two numbers: the id written into the triangles, and a key that is equal for points at
/// the same place (the two ends of a bridge, or a cut that passes exactly through a mesh vertex), so
/// that such points are never taken for separate corners. All buffers are reused between cuts.
/// </remarks>
internal sealed class CapTriangulator
{
    private readonly List<double> _x = new();
    private readonly List<double> _y = new();
    private readonly List<int> _ids = new();
    private readonly List<int> _keys = new();
    private readonly List<int> _loopStart = new();
    private readonly List<double> _loopArea = new();
    private readonly List<int> _outerOf = new();
    private readonly List<int> _holes = new();
    private readonly List<int> _polygon = new();
    private readonly List<int> _spliced = new();
    private readonly Comparison<int> _furthestRightFirst;
    private int[] _prev = Array.Empty<int>();
    private int[] _next = Array.Empty<int>();

    public CapTriangulator()
    {
        _furthestRightFirst = (a, b) => MaxX(b).CompareTo(MaxX(a));
        Clear();
    }

    /// <summary>Outlines found by the last <see cref="Triangulate"/>.</summary>
    public int OuterLoops { get; private set; }

    /// <summary>Holes bridged into an outline by the last <see cref="Triangulate"/>.</summary>
    public int Holes { get; private set; }

    /// <summary>Holes that lay inside no outline (a mesh that is not closed) and were left out.</summary>
    public int OrphanHoles { get; private set; }

    public void Clear()
    {
        _x.Clear();
        _y.Clear();
        _ids.Clear();
        _keys.Clear();
        _loopStart.Clear();
        _loopStart.Add(0);
        OuterLoops = 0;
        Holes = 0;
        OrphanHoles = 0;
    }

    public int PointCount => _ids.Count;

    public void AddPoint(int id, int key, double x, double y)
    {
        _ids.Add(id);
        _keys.Add(key);
        _x.Add(x);
        _y.Add(y);
    }

    /// <summary>Ends the loop made of the points added since the last call; a loop of fewer than three points is dropped.</summary>
    public void EndLoop()
    {
        int start = _loopStart[^1];
        if (_ids.Count - start < 3)
        {
            TrimTo(start);
            return;
        }
        _loopStart.Add(_ids.Count);
    }

    /// <summary>Removes the points added after <paramref name="count"/> (a loop given up while it was being added).</summary>
    public void TrimTo(int count)
    {
        int extra = _ids.Count - count;
        if (extra <= 0) return;
        _ids.RemoveRange(count, extra);
        _keys.RemoveRange(count, extra);
        _x.RemoveRange(count, extra);
        _y.RemoveRange(count, extra);
    }

    /// <summary>Appends the cap's triangles (three ids each, counter-clockwise) to <paramref name="triangles"/>.</summary>
    public void Triangulate(List<int> triangles)
    {
        int loops = _loopStart.Count - 1;
        _loopArea.Clear();
        _outerOf.Clear();
        for (int l = 0; l < loops; l++)
        {
            _loopArea.Add(SignedArea(_loopStart[l], _loopStart[l + 1]));
            _outerOf.Add(-1);
        }

        // Each hole belongs to the smallest outline around it; an outline inside a hole (an island)
        // is an outline of its own, so nesting at any depth comes out right.
        for (int h = 0; h < loops; h++)
        {
            if (!(_loopArea[h] < 0.0)) continue;
            int m = RightmostPoint(_loopStart[h], _loopStart[h + 1]);
            int best = -1;
            for (int o = 0; o < loops; o++)
            {
                if (!(_loopArea[o] > 0.0) || _loopArea[o] < -_loopArea[h]) continue;
                if (!Contains(_loopStart[o], _loopStart[o + 1], _x[m], _y[m])) continue;
                if (best < 0 || _loopArea[o] < _loopArea[best]) best = o;
            }
            _outerOf[h] = best;
            if (best < 0) OrphanHoles++;
        }

        for (int o = 0; o < loops; o++)
        {
            if (!(_loopArea[o] > 0.0)) continue;
            OuterLoops++;
            _polygon.Clear();
            for (int i = _loopStart[o]; i < _loopStart[o + 1]; i++) _polygon.Add(i);

            _holes.Clear();
            for (int h = 0; h < loops; h++)
                if (_outerOf[h] == o) _holes.Add(h);
            // Bridging the holes that reach furthest right first keeps every later bridge clear of them.
            _holes.Sort(_furthestRightFirst);
            for (int k = 0; k < _holes.Count; k++)
            {
                if (Bridge(_holes[k])) Holes++;
                else OrphanHoles++;
            }
            EarClip(triangles);
        }
    }

    private double SignedArea(int start, int end)
    {
        double twice = 0.0;
        for (int i = start; i < end; i++)
        {
            int j = i + 1 == end ? start : i + 1;
            twice += _x[i] * _y[j] - _x[j] * _y[i];
        }
        return twice * 0.5;
    }

    private int RightmostPoint(int start, int end)
    {
        int best = start;
        for (int i = start + 1; i < end; i++)
            if (_x[i] > _x[best] || (_x[i] == _x[best] && _y[i] < _y[best])) best = i;
        return best;
    }

    private double MaxX(int loop) => _x[RightmostPoint(_loopStart[loop], _loopStart[loop + 1])];

    /// <summary>Whether a point lies inside a loop (crossing count along +x).</summary>
    private bool Contains(int start, int end, double px, double py)
    {
        bool inside = false;
        for (int i = start, j = end - 1; i < end; j = i++)
        {
            double yi = _y[i], yj = _y[j];
            if ((yi > py) == (yj > py)) continue;
            double x = _x[i] + (py - yi) * (_x[j] - _x[i]) / (yj - yi);
            if (x > px) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Joins a hole into <see cref="_polygon"/> by a two-way cut from its rightmost point M to a
    /// polygon corner that M can see, found by casting a ray from M along +x.
    /// </summary>
    private bool Bridge(int hole)
    {
        int start = _loopStart[hole], end = _loopStart[hole + 1];
        int m = RightmostPoint(start, end);
        double mx = _x[m], my = _y[m];

        int count = _polygon.Count;
        int hitEdge = -1;
        double hitX = double.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            int a = _polygon[i], b = _polygon[(i + 1) % count];
            double ay = _y[a], by = _y[b];
            if ((ay > my) == (by > my))
            {
                // A corner exactly on the ray's line is still a possible target.
                if (ay == my && _x[a] >= mx && _x[a] < hitX)
                {
                    hitX = _x[a];
                    hitEdge = i;
                }
                continue;
            }
            double x = _x[a] + (my - ay) * (_x[b] - _x[a]) / (by - ay);
            if (x >= mx && x < hitX)
            {
                hitX = x;
                hitEdge = i;
            }
        }
        if (hitEdge < 0) return false;

        // The hit edge's end further along +x; if another corner pokes into the triangle between M,
        // the hit point and that end, the visible one is the corner closest in angle to the ray.
        int ia = hitEdge, ib = (hitEdge + 1) % count;
        int pick;
        if (_y[_polygon[ia]] == my && _x[_polygon[ia]] == hitX) pick = ia;
        else if (_y[_polygon[ib]] == my && _x[_polygon[ib]] == hitX) pick = ib;
        else pick = -1;
        if (pick < 0)
        {
            pick = _x[_polygon[ia]] >= _x[_polygon[ib]] ? ia : ib;
            int p = _polygon[pick];
            double px = _x[p], py = _y[p];
            double bestCos = double.NegativeInfinity, bestDist = double.PositiveInfinity;
            int chosen = pick;
            for (int i = 0; i < count; i++)
            {
                if (i == pick) continue;
                int v = _polygon[i];
                if (_keys[v] == _keys[p]) continue;
                if (IsConvex(_polygon[(i + count - 1) % count], v, _polygon[(i + 1) % count])) continue;
                if (!InTriangle(_x[v], _y[v], mx, my, hitX, my, px, py)) continue;
                double dx = _x[v] - mx, dy = _y[v] - my;
                double dist = Math.Sqrt(dx * dx + dy * dy);
                if (dist <= 0.0) continue;
                double cos = dx / dist;
                if (cos > bestCos || (cos == bestCos && dist < bestDist))
                {
                    bestCos = cos;
                    bestDist = dist;
                    chosen = i;
                }
            }
            pick = chosen;
        }

        _spliced.Clear();
        for (int i = 0; i <= pick; i++) _spliced.Add(_polygon[i]);
        int holeCount = end - start;
        for (int k = 0; k <= holeCount; k++) _spliced.Add(start + (m - start + k) % holeCount);
        _spliced.Add(_polygon[pick]);
        for (int i = pick + 1; i < count; i++) _spliced.Add(_polygon[i]);
        _polygon.Clear();
        _polygon.AddRange(_spliced);
        return true;
    }

    private void EarClip(List<int> triangles)
    {
        int n = _polygon.Count;
        if (n < 3) return;
        if (_prev.Length < n)
        {
            _prev = new int[Math.Max(n, _prev.Length * 2)];
            _next = new int[_prev.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _prev[i] = i == 0 ? n - 1 : i - 1;
            _next[i] = i == n - 1 ? 0 : i + 1;
        }

        int remaining = n;
        int current = 0;
        int misses = 0;
        while (remaining > 3)
        {
            int a = _prev[current], c = _next[current];
            int pa = _polygon[a], pb = _polygon[current], pc = _polygon[c];
            if (_keys[pb] == _keys[pa] || _keys[pb] == _keys[pc])
            {
                // Two corners at one place: the second is no corner at all.
                current = Unlink(current);
                remaining--;
                misses = 0;
                continue;
            }
            if (_keys[pa] == _keys[pc])
            {
                // A spike out and back along one edge encloses nothing.
                current = Unlink(current);
                remaining--;
                misses = 0;
                continue;
            }
            if (IsEar(current, remaining))
            {
                Emit(triangles, pa, pb, pc);
                current = Unlink(current);
                remaining--;
                misses = 0;
                continue;
            }
            current = _next[current];
            if (++misses < remaining) continue;

            // No clean ear in a whole round (rounding on a nearly degenerate outline): clip the most
            // convex corner anyway, so that the cap still closes.
            int best = current;
            double bestCross = double.NegativeInfinity;
            int v = current;
            for (int k = 0; k < remaining; k++)
            {
                double cross = Cross(_polygon[_prev[v]], _polygon[v], _polygon[_next[v]]);
                if (cross > bestCross)
                {
                    bestCross = cross;
                    best = v;
                }
                v = _next[v];
            }
            Emit(triangles, _polygon[_prev[best]], _polygon[best], _polygon[_next[best]]);
            current = Unlink(best);
            remaining--;
            misses = 0;
        }
        int last = current;
        int la = _polygon[_prev[last]], lb = _polygon[last], lc = _polygon[_next[last]];
        if (_keys[la] != _keys[lb] && _keys[lb] != _keys[lc] && _keys[la] != _keys[lc]) Emit(triangles, la, lb, lc);
    }

    private int Unlink(int v)
    {
        int p = _prev[v], q = _next[v];
        _next[p] = q;
        _prev[q] = p;
        // Go back one corner: removing this one may have made its predecessor an ear.
        return p;
    }

    private void Emit(List<int> triangles, int a, int b, int c)
    {
        triangles.Add(_ids[a]);
        triangles.Add(_ids[b]);
        triangles.Add(_ids[c]);
    }

    private bool IsEar(int corner, int remaining)
    {
        int ia = _prev[corner], ic = _next[corner];
        int a = _polygon[ia], b = _polygon[corner], c = _polygon[ic];
        if (!(Cross(a, b, c) > 0.0)) return false;
        int ka = _keys[a], kb = _keys[b], kc = _keys[c];
        double ax = _x[a], ay = _y[a], bx = _x[b], by = _y[b], cx = _x[c], cy = _y[c];
        int v = _next[ic];
        for (int k = 3; k < remaining; k++, v = _next[v])
        {
            int p = _polygon[v];
            int kp = _keys[p];
            if (kp == ka || kp == kb || kp == kc) continue;
            // Only a corner that is not convex can reach into an ear; one on the ear's edge counts,
            // since clipping past it would leave it hanging in the middle of a side.
            if (IsConvex(_polygon[_prev[v]], p, _polygon[_next[v]])) continue;
            if (InTriangle(_x[p], _y[p], ax, ay, bx, by, cx, cy)) return false;
        }
        return true;
    }

    private bool IsConvex(int a, int b, int c) => Cross(a, b, c) > 0.0;

    private double Cross(int a, int b, int c) =>
        (_x[b] - _x[a]) * (_y[c] - _y[b]) - (_y[b] - _y[a]) * (_x[c] - _x[b]);

    /// <summary>Inside or on the edges of a triangle, whichever way it winds.</summary>
    private static bool InTriangle(double px, double py, double ax, double ay, double bx, double by, double cx, double cy)
    {
        double d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        double d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        double d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        bool hasNegative = d1 < 0 || d2 < 0 || d3 < 0;
        bool hasPositive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(hasNegative && hasPositive);
    }
}
