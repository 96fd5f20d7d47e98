using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Flags;

/// <summary>A diagonal cross from corner to corner, <see cref="Width"/> thick as a fraction of the flag's height.</summary>
public sealed record FlagSaltire(Color Color, float Width = 0.18f);
