using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// What a <see cref="NavMesh"/> is built from: walkable convex polygons and jump links, all in world
/// space (world units). A polygon is a loop of at least three vertices, counter-clockwise seen from
/// above (+y), each vertex with its own height.
/// </summary>
public sealed class NavMeshData
{
    private readonly List<Vector3[]> _polygons = new();
    private readonly List<OffMeshLink> _links = new();

    internal IReadOnlyList<Vector3[]> Polygons => _polygons;

    internal IReadOnlyList<OffMeshLink> Links => _links;

    /// <summary>Adds a polygon; the vertices are copied.</summary>
    public void AddPolygon(params Vector3[] loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.Length < 3) throw new ArgumentException("A polygon needs at least three vertices.", nameof(loop));
        _polygons.Add((Vector3[])loop.Clone());
    }

    /// <summary>
    /// Adds an axis-aligned rectangle at one height, from (<paramref name="minX"/>, <paramref name="minZ"/>)
    /// to (<paramref name="maxX"/>, <paramref name="maxZ"/>).
    /// </summary>
    public void AddRectangle(float minX, float minZ, float maxX, float maxZ, float height = 0f) =>
        AddPolygon(new Vector3(minX, height, minZ), new Vector3(minX, height, maxZ), new Vector3(maxX, height, maxZ), new Vector3(maxX, height, minZ));

    /// <summary>Adds a jump link.</summary>
    public OffMeshLink AddLink(OffMeshLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        _links.Add(link);
        return link;
    }

    /// <summary>Adds a jump link from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public OffMeshLink AddLink(Vector3 start, Vector3 end, bool bidirectional = false, Node? startNode = null, Node? endNode = null, string name = "") =>
        AddLink(new OffMeshLink(start, end, bidirectional, startNode, endNode, name));
}
