namespace Crossblade.Platform.Animation;

/// <summary>For one clip as an animator binds it: the bone slot of each rotation track and of the root position track (-1: none).</summary>
internal sealed record AnimatorClipBinding(int Version, int[] Rotations, int Position);
