namespace Crossblade.Platform.Maths;

/// <summary>
/// A <see cref="Random"/> whose every draw comes from a SplitMix64 sequence of our own, so that a
/// library that insists on a <see cref="Random"/> gets the same numbers in every process and on
/// every version of the runtime.
/// </summary>
public sealed class FixedSequenceRandom : Random
{
    private ulong _state;

#pragma warning disable RS0030 // the base's own generator is never drawn from: every draw is overridden below
    public FixedSequenceRandom(ulong seed) : base(0)
#pragma warning restore RS0030
    {
        _state = seed;
    }

    private ulong NextBits()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A double in [0, 1) from the top 53 bits of the next draw.</summary>
    protected override double Sample() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public override double NextDouble() => Sample();

    public override float NextSingle() => (NextBits() >> 40) * (1f / (1 << 24));

    public override int Next() => (int)(NextBits() >> 33);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return minValue + (int)(Sample() * ((long)maxValue - minValue));
    }

    public override long NextInt64() => (long)(NextBits() >> 1);

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(NextBits() >> 56);
    }

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());
}
