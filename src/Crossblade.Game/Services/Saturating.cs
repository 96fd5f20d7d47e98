namespace Crossblade.Game.Services;

/// <summary>Sums of stored progress that stop at the integer limits instead of wrapping round.</summary>
internal static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
