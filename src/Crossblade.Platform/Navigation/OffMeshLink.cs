using System.Numerics;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// An authored jump link: a connection between two points of the navigation mesh that no walkable
/// ground joins. Agents may cross it from <see cref="Start"/> to <see cref="End"/>, and back as well
/// when it is <see cref="Bidirectional"/>. The points are in world space; the optional nodes are the
/// authored end objects, whose world positions the game reads for the jump's length and height.
/// </summary>
public sealed class OffMeshLink
{
    public OffMeshLink(Vector3 start, Vector3 end, bool bidirectional = false, Node? startNode = null, Node? endNode = null, string name = "")
    {
        if (!IsFinite(start) || !IsFinite(end)) throw new ArgumentException("A jump link needs finite end points.");
        Start = start;
        End = end;
        Bidirectional = bidirectional;
        StartNode = startNode;
        EndNode = endNode;
        Name = name;
    }

    public string Name { get; }

    /// <summary>Where the link leaves from, world units.</summary>
    public Vector3 Start { get; }

    /// <summary>Where the link arrives, world units.</summary>
    public Vector3 End { get; }

    /// <summary>False: the link is one-way, start to end.</summary>
    internal bool Bidirectional { get; }

    /// <summary>The authored node at the start, or null.</summary>
    public Node? StartNode { get; }

    /// <summary>The authored node at the end, or null.</summary>
    public Node? EndNode { get; }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public override string ToString() => $"OffMeshLink({Name}: {Start} -> {End}{(Bidirectional ? ", both ways" : "")})";
}
