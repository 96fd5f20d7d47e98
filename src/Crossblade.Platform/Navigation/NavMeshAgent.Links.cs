using System.Numerics;

namespace Crossblade.Platform.Navigation;

// Jump links: stepping onto the path's next link at its start, and landing at its end.
public sealed partial class NavMeshAgent
{
    // Close enough to a link's start to stand on it.
    private const float LinkArriveDistance = 0.01f;

    /// <summary>Steps onto the path's next link when the agent stands on its start.</summary>
    private bool TryEnterLink()
    {
        if (!_path.IsValid || _mesh == null) return false;
        int at = _path.FirstLink();
        if (at < 0) return false;
        int code = -(_path.Via[at] + 1);
        _mesh.LinkEnds(code, out var leave, out var land, out int landPoly);
        if (NavMesh.DistanceSqXz(_position, leave) > LinkArriveDistance * LinkArriveDistance ||
            MathF.Abs(_position.Y - leave.Y) > NavMesh.MaxStepHeight) return false;
        _path.DropFirst(at + 1);
        _onLink = true;
        _autoCrossing = AutoTraverseOffMeshLink;
        _linkData = new OffMeshLinkData(_mesh.LinkOf(code), leave, land);
        _linkEndPoly = landPoly;
        _position = _nextPosition = leave;
        _steer = Vector3.Zero;
        _cornersDirty = true;
        WriteNode();
        return true;
    }

    private void FinishLink()
    {
        _position = _nextPosition = _linkData.EndPos;
        _poly = _nextPoly = _linkEndPoly;
        LeaveLink();
        _steer = Vector3.Zero;
        _cornersDirty = true;
        WriteNode();
    }

    private void LeaveLink()
    {
        _onLink = false;
        _autoCrossing = false;
        _linkData = default;
        _linkEndPoly = -1;
    }
}
