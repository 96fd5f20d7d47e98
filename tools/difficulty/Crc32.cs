/*
 * Checksums bytes through a 256-entry table, in one Compute call or as Start, successive Updates,
 * then one Finish.
 */
namespace Crossblade.Difficulty;

/// <summary>The CRC-32 that PNG chunks carry (polynomial 0xEDB88320, reflected, inverted in and out).</summary>
internal static class Crc32
{
    private static readonly uint[] s_table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data) => Finish(Update(Start, data));

    public const uint Start = 0xFFFFFFFFu;

    /// <summary>
    /// Takes and returns the uninverted running value, so split data gives the same result as
    /// joined data.
    /// </summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint Finish(uint crc) => crc ^ 0xFFFFFFFFu;

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, lowest bit first: 128 reaches 1 after seven, then becomes 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
