using System.Numerics;

namespace Crossblade.Platform.Animation;

/// <summary>A bone's position offset at a time of a clip, in seconds (see <see cref="PositionTrack"/>).</summary>
internal readonly record struct PositionKey(float Time, Vector3 Value) : ITimedKey;
