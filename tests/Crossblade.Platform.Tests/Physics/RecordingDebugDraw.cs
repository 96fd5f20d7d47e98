/*
 * Keeps the lines drawn through it in call order, so that a test can count those of one exact
 * colour.
 */
using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Physics;

namespace Crossblade.Platform.Tests.Physics;

public sealed class RecordingDebugDraw : IPhysicsDebugDraw
{
    public List<(Vector3 a, Vector3 b, Color color)> Lines { get; } = new();

    public void DrawLine(Vector3 a, Vector3 b, Color color) => Lines.Add((a, b, color));

    public int Count(Color color) => Lines.Count(l => l.color == color);
}
