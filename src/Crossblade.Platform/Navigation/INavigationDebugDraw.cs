using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Navigation;

/// <summary>Where the navigation debug view draws its lines (the window host implements it).</summary>
public interface INavigationDebugDraw
{
    /// <summary>One line in world space, world units.</summary>
    void DrawLine(Vector3 a, Vector3 b, Color color);
}
