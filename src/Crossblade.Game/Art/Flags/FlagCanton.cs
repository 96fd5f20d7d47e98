using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Flags;

/// <summary>
/// A rectangle in the top-left corner, <see cref="Width"/> and <see cref="Height"/> as fractions of
/// the flag's; height 1 makes a band along the hoist. Its emblems are placed within the canton.
/// </summary>
public sealed record FlagCanton(Color Color, float Width = 0.5f, float Height = 0.5f)
{
    public IReadOnlyList<FlagEmblem> Emblems { get; init; } = Array.Empty<FlagEmblem>();
}
