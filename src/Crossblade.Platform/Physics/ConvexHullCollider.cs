using System.Numerics;
using Crossblade.Platform.Maths;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crossblade.Platform.Physics;

/// <summary>
/// The convex hull of a point cloud given in the node's local space (the pieces of a cut body).
/// A cloud of more than <see cref="MaxHullPoints"/> points is reduced to at most that many points on
/// its hull when <see cref="Points"/> is set, because building a hull from thousands of points costs
/// tens of milliseconds and a hundred points keep the shape close enough for a falling piece.
/// </summary>
/// <remarks>
/// The points are scaled by the node's lossy scale when the shape is made. A cloud with no volume (all
/// points on a plane or a line) gets a thin box around its bounds instead of a hull.
/// </remarks>
public sealed class ConvexHullCollider : Collider
{
    /// <summary>The most points a hull is built from.</summary>
    internal const int MaxHullPoints = 100;

    // Sampling detail tried in turn until the sample fits: finer keeps more of the hull's shape.
    private const int FinestSampling = 4;

    private IReadOnlyList<Vector3> _points = Array.Empty<Vector3>();
    private Vector3[] _hullPoints = Array.Empty<Vector3>();
    private Vector3 _builtScale = Vector3.One;
    private Vector3 _builtMin;
    private Vector3 _builtMax;
    private bool _builtAsBox;
    private List<(Vector3 a, Vector3 b)>? _edges;

    /// <summary>
    /// The cloud as given, in the node's local space; at least four points that span a volume.
    /// Setting it reduces the cloud at once (see <see cref="HullPoints"/>).
    /// </summary>
    public IReadOnlyList<Vector3> Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Count < 4) throw new ArgumentException("A hull needs at least four points.", nameof(value));
            _points = value;
            _hullPoints = Reduce(value);
            _edges = null;
            MarkShapeChanged();
        }
    }

    /// <summary>The points the hull is built from: the given points, or at most <see cref="MaxHullPoints"/> of them sampled on the hull.</summary>
    internal IReadOnlyList<Vector3> HullPoints => _hullPoints;

    /// <summary>Number of <see cref="HullPoints"/>; never more than <see cref="MaxHullPoints"/>.</summary>
    internal int ReducedPointCount => _hullPoints.Length;

    private static Vector3[] Reduce(IReadOnlyList<Vector3> points)
    {
        if (points.Count <= MaxHullPoints)
        {
            var copy = new Vector3[points.Count];
            for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
            return copy;
        }
        var cloud = JitterConvert.ToJitter(points);
        for (int detail = FinestSampling; detail >= 0; detail--)
        {
            var sampled = ShapeHelper.SampleHull(cloud, detail);
            if (sampled.Count > MaxHullPoints) continue;
            var result = new Vector3[sampled.Count];
            for (int i = 0; i < result.Length; i++) result[i] = sampled[i].ToNumerics();
            return result;
        }
        // The coarsest sampling looks in a dozen directions, so this is not reached; keep the bound anyway.
        var first = new Vector3[MaxHullPoints];
        for (int i = 0; i < first.Length; i++) first[i] = points[i];
        return first;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_hullPoints.Length == 0) throw new InvalidOperationException($"The hull collider on '{Node.Name}' has no points.");
        _builtScale = scale;
        var scaled = new JVector[_hullPoints.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < scaled.Length; i++)
        {
            var p = _hullPoints[i] * scale;
            scaled[i] = p.ToJitter();
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        _builtMin = min;
        _builtMax = max;
        try
        {
            _builtAsBox = false;
            return new PointCloudShape(scaled);
        }
        catch (InvalidOperationException)
        {
            // A flat sliver: a thin box keeps it solid instead of failing the whole step.
            _builtAsBox = true;
            var size = Vector3.Max(max - min, new Vector3(MinimumSize));
            _builtMin = (min + max) * 0.5f - size * 0.5f;
            _builtMax = _builtMin + size;
            return new TransformedShape(new BoxShape(size.ToJitter()), ((min + max) * 0.5f).ToJitter());
        }
    }

    internal override void DrawShape(IPhysicsDebugDraw draw, Vector3 position, Quaternion rotation, Color color)
    {
        if (_builtAsBox)
        {
            PhysicsDebugShapes.Box(draw, position, rotation, _builtMin, _builtMax, color);
            return;
        }
        // The hull's edges are worked out on the first draw only: the game never needs them.
        _edges ??= HullEdges();
        for (int i = 0; i < _edges.Count; i++)
        {
            var (a, b) = _edges[i];
            draw.DrawLine(position + Vector3.Transform(a * _builtScale, rotation), position + Vector3.Transform(b * _builtScale, rotation), color);
        }
    }

    private List<(Vector3 a, Vector3 b)> HullEdges()
    {
        var edges = new List<(Vector3, Vector3)>();
        var seen = new HashSet<(Vector3, Vector3)>();
        var triangles = ShapeHelper.Tessellate(JitterConvert.ToJitter(_hullPoints), 2);
        foreach (var t in triangles)
        {
            AddEdge(t.V0.ToNumerics(), t.V1.ToNumerics());
            AddEdge(t.V1.ToNumerics(), t.V2.ToNumerics());
            AddEdge(t.V2.ToNumerics(), t.V0.ToNumerics());
        }
        return edges;

        void AddEdge(Vector3 a, Vector3 b)
        {
            if (a == b) return;
            var key = a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
            if (seen.Add(key)) edges.Add(key);
        }
    }
}
