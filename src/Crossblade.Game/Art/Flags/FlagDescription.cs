using Crossblade.Platform.Maths;

namespace Crossblade.Game.Art.Flags;

/// <summary>
/// What a flag looks like, as <see cref="FlagPainter"/> draws it: a field of bands, then optionally
/// a saltire, a cross, a hoist triangle, a canton and emblems, each painted over the ones before.
/// </summary>
public sealed record FlagDescription
{
    /// <summary>The field's colours, one band each, from the top or from the hoist.</summary>
    public IReadOnlyList<Color> Colors { get; init; } = new[] { Color.White };

    public FlagStripes Stripes { get; init; } = FlagStripes.Horizontal;

    /// <summary>The bands' relative widths, one per colour; null makes them equal.</summary>
    public IReadOnlyList<float>? Weights { get; init; }

    public FlagSaltire? Saltire { get; init; }

    public FlagCross? Cross { get; init; }

    public FlagTriangle? Triangle { get; init; }

    public FlagCanton? Canton { get; init; }

    /// <summary>Shapes on the flag, painted last and in order.</summary>
    public IReadOnlyList<FlagEmblem> Emblems { get; init; } = Array.Empty<FlagEmblem>();
}
