namespace Crossblade.Platform.Navigation;

/// <summary>What a corner of a path is.</summary>
public enum NavMeshCornerKind
{
    /// <summary>Where the path begins.</summary>
    Start,
    /// <summary>A bend of the path around the edge of the walkable area.</summary>
    Corner,
    /// <summary>The start of a jump link: the walk ends here and the crossing begins.</summary>
    OffMeshLinkStart,
    /// <summary>Where a jump link lands; the walk goes on from here.</summary>
    OffMeshLinkEnd,
    /// <summary>The destination.</summary>
    End,
}
