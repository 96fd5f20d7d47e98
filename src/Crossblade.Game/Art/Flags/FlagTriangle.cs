using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Flags;

/// <summary>
/// A triangle on the hoist: its base is the whole left edge and its point reaches
/// <see cref="Depth"/> of the width into the flag at mid height.
/// </summary>
public sealed record FlagTriangle(Color Color, float Depth = 0.4f);
