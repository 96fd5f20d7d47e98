using System.Buffers.Binary;
using Crossblade.Platform.Storage;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Checks, without a window, that a file is a font the window can load: a regular file of a
/// sensible size holding a TrueType or OpenType font (not a collection), whose tables lie inside
/// the file and include the ones raylib's font reader needs (a character map with a Unicode
/// subtable, the header, the horizontal metrics, and glyph outlines). <c>--validate</c> and the
/// window ask the same question, so they agree.
/// </summary>
internal static class InterfaceFontFile
{
    /// <summary>Far above the shipped typeface (50 KB), far below anything that would stall the start.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // 'true'
    private const uint OpenTypeCff = 0x4F54544F; // 'OTTO'

    /// <summary>What is wrong with the file as the interface font, or null when the window can load it.</summary>
    public static string? Problem(string path) => Problem(path, out _);

    /// <summary>What is wrong with the file as the interface font, or null with its bytes when the window can load it.</summary>
    public static string? Problem(string path, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        try
        {
            // Looked at before it is opened: a pipe would wait for ever, a device never end.
            bytes = InputFile.ReadAllBytes(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return "is missing: it should have been installed with the program";
        }
        catch (DirectoryNotFoundException)
        {
            return "is missing: it should have been installed with the program";
        }
        catch (NotARegularFileException e)
        {
            return e.Reason;
        }
        catch (FileTooLargeException e)
        {
            return e.Reason;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read: " + e.Message;
        }
        if (bytes.Length == 0) return "is empty";
        return FontProblem(bytes);
    }

    /// <summary>What is wrong with the bytes as a TrueType or OpenType font, or null.</summary>
    public static string? FontProblem(ReadOnlySpan<byte> font)
    {
        const string notAFont = "is not a TrueType font";
        if (font.Length < 12) return notAFont + ": too short for a font's header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (TrueTypeVersion or AppleTrueType or OpenTypeCff))
            return notAFont + (version == 0x74746366 ? ": it is a font collection, which the window cannot read" : ": its first bytes are not a font's");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (12 + 16 * tables > font.Length) return notAFont + ": its table directory runs past the end of the file";
        int cmap = -1, cmapLength = 0, head = -1, headLength = 0;
        bool hhea = false, hmtx = false, glyf = false, loca = false, cff = false;
        for (int i = 0; i < tables; i++)
        {
            var record = font.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > font.Length) return $"{notAFont}: its '{tag.TrimEnd()}' table runs past the end of the file";
            switch (tag)
            {
                case "cmap": cmap = (int)offset; cmapLength = (int)length; break;
                case "head": head = (int)offset; headLength = (int)length; break;
                case "hhea": hhea = true; break;
                case "hmtx": hmtx = true; break;
                case "glyf": glyf = true; break;
                case "loca": loca = true; break;
                case "CFF ": cff = true; break;
            }
        }
        var missing = new List<string>();
        if (cmap < 0) missing.Add("cmap");
        if (head < 0) missing.Add("head");
        if (!hhea) missing.Add("hhea");
        if (!hmtx) missing.Add("hmtx");
        if (!cff && !(glyf && loca)) missing.Add(glyf ? "loca" : loca ? "glyf" : "glyf and loca");
        if (missing.Count > 0) return $"{notAFont}: it has no {string.Join(", ", missing)} table";
        if (headLength < 54) return notAFont + ": its 'head' table is cut short";
        return HasUnicodeMap(font.Slice(cmap, cmapLength)) ? null : notAFont + ": its character map has no Unicode table, so it would show no letters";
    }

    // The character map must map Unicode: the Windows Unicode encodings, or the Unicode platform.
    private static bool HasUnicodeMap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return false;
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        for (int i = 0; i < count && 4 + 8 * i + 8 <= cmap.Length; i++)
        {
            var record = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset >= cmap.Length) continue;
            if (platform == 0 || (platform == 3 && encoding is 1 or 10)) return true;
        }
        return false;
    }
}
