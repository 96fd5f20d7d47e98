namespace Crossblade.Difficulty;

/// <summary>One pixel's colour.</summary>
internal readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>This colour laid over <paramref name="under"/> at <paramref name="amount"/> (0 none, 1 all).</summary>
    public Rgb Over(Rgb under, double amount) => new(
        (byte)Math.Round(under.R + (R - under.R) * amount),
        (byte)Math.Round(under.G + (G - under.G) * amount),
        (byte)Math.Round(under.B + (B - under.B) * amount));
}
