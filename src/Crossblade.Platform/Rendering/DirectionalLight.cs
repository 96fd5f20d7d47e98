using System.Numerics;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Platform.Rendering;

/// <summary>The scene's sun: light travelling along its node's forward axis, plus an ambient term.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.38f, 0.42f, 0.5f);

    public Vector3 Direction => Node.Forward;
}
