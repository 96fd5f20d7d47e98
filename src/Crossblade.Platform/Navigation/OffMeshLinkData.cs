using System.Numerics;

namespace Crossblade.Platform.Navigation;

/// <summary>
/// The jump link an agent stands on, in the direction the agent crosses it: <see cref="StartPos"/> is
/// where it stands now and <see cref="EndPos"/> where it lands, both on the navigation mesh. The
/// default value has <see cref="Valid"/> false.
/// </summary>
public readonly struct OffMeshLinkData
{
    internal OffMeshLinkData(OffMeshLink link, Vector3 startPos, Vector3 endPos)
    {
        Valid = true;
        OffMeshLink = link;
        StartPos = startPos;
        EndPos = endPos;
    }

    internal bool Valid { get; }

    public Vector3 StartPos { get; }

    public Vector3 EndPos { get; }

    /// <summary>The authored link, with its start and end nodes; null when not <see cref="Valid"/>.</summary>
    public OffMeshLink? OffMeshLink { get; }
}
