using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>
/// The camera the picture is drawn from: a perspective view along its node's forward axis (+z),
/// with a vertical field of view in degrees. The camera brain moves it to the live virtual camera.
/// </summary>
/// <remarks>
/// The picture is drawn from the view (<see cref="ViewPosition"/>, <see cref="ViewRotation"/>,
/// <see cref="ViewFieldOfView"/>): the camera's pose with the live virtual camera's motion on top
/// (a punch, kick or shake). Everything that maps the screen to the world (the pointer, the
/// on-screen indicators) uses the camera's own steady pose, so a shake never moves what the player aims at.
/// </remarks>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 300f;

    public Color ClearColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The first enabled main camera is the one the window draws from.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>How far the view stands from the camera, in world units and axes (set by the camera brain).</summary>
    internal Vector3 ViewOffset { get; set; }

    /// <summary>How the view is turned from the camera, about the camera's own axes (set by the camera brain).</summary>
    internal Quaternion ViewTurn { get; set; } = Quaternion.Identity;

    /// <summary>How much wider the view's field of view is than the camera's, in degrees (set by the camera brain).</summary>
    internal float ViewFieldOfViewChange { get; set; }

    /// <summary>Where the picture is drawn from.</summary>
    public Vector3 ViewPosition => Node.Position + ViewOffset;

    /// <summary>Which way the picture is drawn looking.</summary>
    public Quaternion ViewRotation => Quaternion.Normalize(Node.Rotation * ViewTurn);

    /// <summary>The field of view the picture is drawn with, in degrees, kept within 1..179.</summary>
    public float ViewFieldOfView => Math.Clamp(FieldOfView + ViewFieldOfViewChange, 1f, 179f);
}
