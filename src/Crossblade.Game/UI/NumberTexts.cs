using System.Globalization;

namespace Crossblade.Game.UI;

/// <summary>
/// The texts of small whole numbers and percentages, made once and kept, so labels that change
/// every frame of an animation (a filling bar, a countdown, a counted reward) allocate nothing.
/// </summary>
internal static class NumberTexts
{
    // The bar's springy fill can overshoot well past 100% and dip below 0% for a moment.
    private const int LowestPercent = -200;
    private const int HighestPercent = 400;
    private const int CachedWholes = 1000;

    private static readonly string?[] s_percents = new string?[HighestPercent - LowestPercent + 1];
    private static readonly string?[] s_wholes = new string?[CachedWholes];

    /// <summary>"n%" for a whole percentage.</summary>
    public static string Percent(int value)
    {
        if (value < LowestPercent || value > HighestPercent) return value.ToString(CultureInfo.InvariantCulture) + "%";
        ref var slot = ref s_percents[value - LowestPercent];
        return slot ??= value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A whole number with group separators and no decimals ("1,500").</summary>
    public static string Grouped(int value)
    {
        if (value < 0 || value >= CachedWholes) return value.ToString("n0", CultureInfo.InvariantCulture);
        ref var slot = ref s_wholes[value];
        return slot ??= value.ToString("n0", CultureInfo.InvariantCulture);
    }
}
