using System.Numerics;

namespace Crossblade.Platform.Input;

/// <summary>
/// Where a pointer steers on screen, for a controller that has no pointer of its own (a gamepad's
/// stick): the screen point a held pointer steers around and how far from it, in pixels, the edge
/// of the steering lies. Screen points have their origin at the bottom-left, y up.
/// </summary>
public readonly record struct SteeringCircle(Vector2 Centre, float Radius);
