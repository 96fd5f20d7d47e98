using System.Numerics;
using Crossblade.Platform.Maths;

namespace Crossblade.Platform.Physics;

/// <summary>Receives the wireframe of the physics shapes from <see cref="PhysicsWorld.DebugDraw"/>.</summary>
public interface IPhysicsDebugDraw
{
    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/>, both in world space.</summary>
    void DrawLine(Vector3 a, Vector3 b, Color color);
}
