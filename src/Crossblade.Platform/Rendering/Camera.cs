using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// The camera the picture is drawn from: a perspective view along its node's forward axis (+z),
/// with a vertical field of view in degrees. The camera brain moves it to the live virtual camera.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 300f;

    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The first enabled main camera is the one the window draws from.</summary>
    public bool IsMain { get; set; } = true;
}
