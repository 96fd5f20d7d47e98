namespace Crossblade.Platform.Maths;

/// <summary>
/// The one seeded random source of a run. Integers are drawn from the half-open range [a, b),
/// floats from the closed range [a, b]. The same seed gives the same draws on every machine and
/// every runtime version (the generator is our own), so a recording replays after an upgrade too.
/// </summary>
public sealed class GameRandom
{
    // 2^24 steps: every float in [0, 1] that the draw can give is exactly representable.
    private const int FloatSteps = 1 << 24;
    private readonly FixedSequenceRandom _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new FixedSequenceRandom(SeedBits(seed));
    }

    public int Seed { get; }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included; min when max is below min.</summary>
    public float Range(float min, float max)
    {
        if (!(max > min)) return min;
        float t = _random.Next(0, FloatSteps + 1) / (float)FloatSteps;
        float value = min + (max - min) * t;
        return Math.Clamp(value, min, max);
    }

    private static ulong SeedBits(int seed) => (ulong)(uint)seed;

    /// <summary>A float in [0, 1].</summary>
    internal float Value => Range(0f, 1f);
}
