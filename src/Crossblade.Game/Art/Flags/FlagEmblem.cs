using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Flags;

/// <summary>
/// A shape on a flag (or on its canton). <see cref="X"/> and <see cref="Y"/> place its centre as
/// fractions of the area's width and height from its top-left corner; <see cref="Size"/> is the
/// shape's full height as a fraction of the area's height.
/// </summary>
public sealed record FlagEmblem(FlagEmblemShape Shape, Color Color, float Size = 0.4f, float X = 0.5f, float Y = 0.5f);
