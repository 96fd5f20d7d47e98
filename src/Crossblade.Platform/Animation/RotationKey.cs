using System.Numerics;

namespace Crossblade.Platform.Animation;

/// <summary>A bone's local rotation at a time of a clip, in seconds.</summary>
internal readonly record struct RotationKey(float Time, Quaternion Value) : ITimedKey;
