namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// How finely <see cref="HumanoidBuilder"/> cuts a body: the full mesh, or the coarse one drawn for
/// shadows and for bodies far off. Both follow the same proportions and carry the same gear, so the
/// outline is kept; the coarse one goes round its parts in about half the segments and leaves out
/// what only shows up close (ears, nose, thumbs, the buckle, caps hidden inside a neighbouring part).
/// </summary>
internal sealed class HumanoidDetail
{
    public static readonly HumanoidDetail Full = new(coarse: false);
    public static readonly HumanoidDetail Coarse = new(coarse: true);

    private HumanoidDetail(bool coarse) => IsCoarse = coarse;

    public bool IsCoarse { get; }

    /// <summary>Whether the small parts that only show up close are built.</summary>
    public bool HasSmallParts => !IsCoarse;

    /// <summary>
    /// Segments round a part modelled with <paramref name="full"/>: about half in the coarse mesh,
    /// and even, so a front and a back stay where they are and the body stays symmetric.
    /// </summary>
    public int Around(int full) => IsCoarse ? Math.Max(4, (full / 2 + 1) & ~1) : full;

    /// <summary>Rings (or rows) along a part modelled with <paramref name="full"/>: about half in the coarse mesh.</summary>
    public int Along(int full) => IsCoarse ? Math.Max(3, (full + 1) / 2) : full;

    /// <summary>Whether to close an end that a neighbouring part hides: always in the full mesh, never in the coarse one.</summary>
    public bool HiddenCap => !IsCoarse;
}
