using System.Numerics;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// Screen and world conversions for a perspective camera that looks along its node's +z axis.
/// Screen points are pixels with the origin at the bottom-left and y up. The viewer's right on the
/// screen is forward × up (the world is right-handed), which is the node's −x axis.
/// </summary>
public static class CameraProjection
{
    /// <summary>The world point under a screen point, <paramref name="depth"/> units in front of the camera along its viewing axis.</summary>
    public static Vector3 ScreenToWorldPoint(Camera camera, ScreenInfo screen, Vector2 screenPoint, float depth) =>
        ScreenToWorldPoint(camera.Node.Position, camera.Node.Rotation, camera.FieldOfView, screen.Width, screen.Height, screenPoint, depth);

    internal static Vector3 ScreenToWorldPoint(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float width, float height, Vector2 screenPoint, float depth)
    {
        var (forward, right, up) = Basis(rotation);
        float aspect = height > 0 ? width / height : 1f;
        float tan = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float nx = width > 0 ? 2f * screenPoint.X / width - 1f : 0f;
        float ny = height > 0 ? 2f * screenPoint.Y / height - 1f : 0f;
        return position + forward * depth + right * (nx * tan * aspect * depth) + up * (ny * tan * depth);
    }

    /// <summary>
    /// The screen point of a world point, with the distance along the viewing axis in z.
    /// A point behind the camera has z ≤ 0 and its x and y mean nothing.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Camera camera, ScreenInfo screen, Vector3 world) =>
        WorldToScreenPoint(camera.Node.Position, camera.Node.Rotation, camera.FieldOfView, screen.Width, screen.Height, world);

    internal static Vector3 WorldToScreenPoint(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float width, float height, Vector3 world)
    {
        var (forward, right, up) = Basis(rotation);
        var d = world - position;
        float depth = Vector3.Dot(d, forward);
        if (depth <= 1e-6f) return new Vector3(0, 0, depth);
        float aspect = height > 0 ? width / height : 1f;
        float tan = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float nx = Vector3.Dot(d, right) / (depth * tan * aspect);
        float ny = Vector3.Dot(d, up) / (depth * tan);
        return new Vector3((nx + 1f) * 0.5f * width, (ny + 1f) * 0.5f * height, depth);
    }

    /// <summary>The viewing axis, the viewer's right and the viewer's up for a camera rotation.</summary>
    public static (Vector3 forward, Vector3 right, Vector3 up) Basis(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Cross(forward, up);
        return (forward, right, up);
    }
}
