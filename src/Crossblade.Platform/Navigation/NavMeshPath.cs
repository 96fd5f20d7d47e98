using System.Numerics;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// A path over a <see cref="NavMesh"/>: the corridor of polygons it passes (with the portals and
/// jump links between them) and its corners. Reusable: a query fills it again without allocating
/// once its lists have grown to the size of the paths it holds.
/// </summary>
public sealed class NavMeshPath
{
    private readonly List<NavMeshCorner> _corners = new();

    /// <summary>True when the last query found a path.</summary>
    internal bool IsValid { get; private set; }

    /// <summary>The destination on the mesh.</summary>
    public Vector3 End { get; private set; }

    /// <summary>
    /// The corners from the start to the destination; a crossing shows as a corner of kind
    /// <see cref="NavMeshCornerKind.OffMeshLinkStart"/> followed by one of kind
    /// <see cref="NavMeshCornerKind.OffMeshLinkEnd"/>, both carrying the link.
    /// </summary>
    public IReadOnlyList<NavMeshCorner> Corners => _corners;

    /// <summary>The length along the corners, jump links included, in world units; 0 without a path.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1].Position, _corners[i].Position);
            return sum;
        }
    }

    /// <summary>The number of jump links the path crosses.</summary>
    public int LinkCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Via.Count; i++) if (Via[i] < 0) n++;
            return n;
        }
    }

    internal void Clear()
    {
        IsValid = false;
        Mesh = null;
        Polygons.Clear();
        Via.Clear();
        _corners.Clear();
    }

    /// <summary>The mesh the path was found on.</summary>
    internal NavMesh? Mesh { get; private set; }

    /// <summary>The polygons the path passes, first to last.</summary>
    internal List<int> Polygons { get; } = new();

    /// <summary>
    /// How polygon i leads to polygon i + 1: the index of a portal, or for a jump link -(code + 1),
    /// where code is the link's index × 2, plus 1 when it is crossed from its end to its start.
    /// </summary>
    internal List<int> Via { get; } = new();

    internal void SetFound(NavMesh mesh, Vector3 end)
    {
        Mesh = mesh;
        End = end;
        IsValid = true;
    }

    internal void ClearCorners() => _corners.Clear();

    internal void AddCorner(NavMeshCorner corner)
    {
        if (_corners.Count > 0 && Vector3.DistanceSquared(_corners[^1].Position, corner.Position) < 1e-10f)
        {
            // A bend on the previous corner adds nothing; an end or a link's start on a bend takes its place.
            if (corner.Kind == NavMeshCornerKind.Corner) return;
            if (_corners[^1].Kind == NavMeshCornerKind.Corner)
            {
                _corners[^1] = corner;
                return;
            }
        }
        _corners.Add(corner);
    }

    /// <summary>Index of the first jump link in the corridor (in <see cref="Via"/>), or -1.</summary>
    internal int FirstLink()
    {
        for (int i = 0; i < Via.Count; i++) if (Via[i] < 0) return i;
        return -1;
    }

    /// <summary>Where <paramref name="poly"/> is in the walk before the first jump link, or -1.</summary>
    internal int IndexInFirstWalk(int poly)
    {
        int end = FirstLink();
        int last = end < 0 ? Polygons.Count - 1 : end;
        for (int i = 0; i <= last; i++) if (Polygons[i] == poly) return i;
        return -1;
    }

    /// <summary>Drops the first <paramref name="count"/> polygons of the corridor (the agent has passed them).</summary>
    internal void DropFirst(int count)
    {
        if (count <= 0) return;
        Polygons.RemoveRange(0, count);
        Via.RemoveRange(0, count);
    }
}
