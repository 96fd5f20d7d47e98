using Crossblade.Platform.Storage;
using Raylib = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlTextureFilter = Raylib_cs.TextureFilter;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The interface's typeface, Fredoka Bold (SIL Open Font License, shipped with its licence in
/// data/fonts), rasterised once into a glyph atlas when the window opens. Labels of any size are
/// drawn from that one atlas, smoothed and mipmapped, so small labels stay clean and the big
/// countdown digits stay sharp.
/// </summary>
internal sealed class InterfaceFont : IDisposable
{
    /// <summary>The file name of the typeface inside the program's data folder.</summary>
    public const string FileName = "Fredoka-Bold.ttf";

    /// <summary>
    /// The atlas's line height in pixels: above the biggest label the game shows often (the
    /// countdown), so glyphs are mostly drawn smaller than rasterised, which keeps their edges crisp.
    /// </summary>
    public const int AtlasSize = 96;

    private bool _disposed;

    private InterfaceFont(RlFont font)
    {
        Font = font;
    }

    public RlFont Font { get; }

    /// <summary>Where the program's own copy of the typeface is.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "data", "fonts", FileName);

    /// <summary>
    /// Every letter the interface may show: printable ASCII, the accented letters and signs of
    /// Latin-1 (names of opponents from across Europe), and the typographic punctuation a translated
    /// text or a shortened name uses.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(95 + 96 + 9);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }

    /// <summary>Loads the typeface (the window must be open).</summary>
    /// <exception cref="InvalidOperationException">The file is missing, is not a regular file of a font's size, or is not a font raylib can read.</exception>
    public static InterfaceFont Load(string path)
    {
        // The same check as --validate's, so that the two agree.
        string? problem = InterfaceFontFile.Problem(path);
        if (problem != null) throw new InvalidOperationException($"The interface font '{path}' {problem}.");
        int[] codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        // raylib answers a file it cannot read with its own built-in font rather than an error.
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.BaseSize != AtlasSize)
            throw new InvalidOperationException($"The interface font '{path}' could not be read as a TrueType font.");
        var texture = font.Texture;
        // Mipmaps, so that a label drawn at a third of the atlas size averages its glyphs instead of
        // picking every third texel; the atlas's padding keeps the smaller levels from bleeding.
        Raylib.GenTextureMipmaps(ref texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, RlTextureFilter.Trilinear);
        return new InterfaceFont(font);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadFont(Font);
    }
}
