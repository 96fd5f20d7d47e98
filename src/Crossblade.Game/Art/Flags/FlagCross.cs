using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Flags;

/// <summary>
/// A cross over the whole flag: a vertical bar centred at <see cref="X"/> (a fraction of the width)
/// and a horizontal bar centred at <see cref="Y"/> (a fraction of the height), each
/// <see cref="Width"/> thick (a fraction of the height). X 0.5 gives a centred cross, about 0.36 a
/// Nordic one. An <see cref="Outline"/> colour edges both bars with a band <see cref="OutlineWidth"/> thick.
/// </summary>
public sealed record FlagCross(Color Color, float Width = 0.2f, float X = 0.5f, float Y = 0.5f, Color? Outline = null, float OutlineWidth = 0.06f);
