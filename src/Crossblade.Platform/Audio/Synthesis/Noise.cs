namespace Crossblade.Platform.Audio.Synthesis;

/// <summary>
/// White noise from a fixed seed (xorshift32): the same seed gives the same noise in every
/// process, so a sound made from it is the same on every machine.
/// </summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed * 2654435761u + 1;

    /// <summary>The next sample, evenly spread over [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
    }
}
