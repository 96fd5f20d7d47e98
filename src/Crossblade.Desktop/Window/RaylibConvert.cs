using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using RlCamera3D = Raylib_cs.Camera3D;
using RlColor = Raylib_cs.Color;
using RlProjection = Raylib_cs.CameraProjection;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The one place where the game's System.Numerics and colour types meet raylib's. raylib keeps its
/// matrices for column vectors, System.Numerics for row vectors, so every matrix crosses transposed.
/// Screen points cross with their y flipped: raylib counts from the top, the game from the bottom.
/// </summary>
internal static class RaylibConvert
{
    public static RlColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector4 ToVector4(Color c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);

    /// <summary>A local-to-world matrix of the scene as raylib's DrawMesh expects it.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 worldMatrix) => Matrix4x4.Transpose(worldMatrix);

    /// <summary>A window point (origin top-left, y down) as the game sees it (origin bottom-left, y up).</summary>
    public static Vector2 ToGameScreen(Vector2 windowPoint, int windowHeight) => new(windowPoint.X, windowHeight - windowPoint.Y);

    /// <summary>
    /// A perspective raylib camera for the camera's view (its pose with its motion on top), looking
    /// along the view's +z axis with the view's up (a nonsense field of view is held within 1..179°).
    /// </summary>
    public static RlCamera3D ToRaylib(Camera camera)
    {
        var position = camera.ViewPosition;
        var rotation = camera.ViewRotation;
        return new RlCamera3D
        {
            Position = position,
            Target = position + Vector3.Transform(Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FovY = camera.ViewFieldOfView,
            Projection = RlProjection.Perspective,
        };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
