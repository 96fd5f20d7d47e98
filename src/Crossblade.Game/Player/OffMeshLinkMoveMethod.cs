namespace Crossblade.Game.Player;

/// <summary>How the player's character crosses a jump link.</summary>
public enum OffMeshLinkMoveMethod
{
    Teleport = 0,
    NormalSpeed = 1,
    Parabola = 2,
    Curve = 3,
}
