using Raylib = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlTextureFilter = Raylib_cs.TextureFilter;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The interface's typeface, Fredoka Bold (SIL Open Font License, shipped with its licence in
/// data/fonts), rasterised once into a glyph atlas when the window opens (<see cref="InterfaceFontGlyphs"/>)
/// and sent to the GPU with its smaller copies. Labels of any size are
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
    public static InterfaceFont Load(string path) => FromGlyphs(InterfaceFontGlyphs.Rasterise(path, AtlasSize, Codepoints()));

    /// <summary>Makes the typeface from its rasterised glyphs, which it takes over (the window must be open).</summary>
    /// <exception cref="InvalidOperationException">The atlas could not be made a texture.</exception>
    public static unsafe InterfaceFont FromGlyphs(InterfaceFontGlyphs glyphs)
    {
        string path = glyphs.Path;
        int count = glyphs.Count;
        byte[] mipmaps = glyphs.Mipmaps;
        var (glyphInfo, rectangles, atlas) = glyphs.TakeAll();
        Raylib_cs.Texture2D texture;
        // Mipmaps, so that a label drawn at a third of the atlas size averages its glyphs instead of
        // picking every third texel; the atlas's padding keeps the smaller levels from bleeding.
        // They were made with the glyphs: the texture takes every level in one upload.
        fixed (byte* levels = mipmaps)
        {
            texture = Raylib.LoadTextureFromImage(atlas with { Data = levels, Mipmaps = MipmapChain.Levels(atlas.Width, atlas.Height) });
        }
        Raylib.UnloadImage(atlas);
        var font = new RlFont
        {
            BaseSize = AtlasSize,
            GlyphCount = count,
            GlyphPadding = InterfaceFontGlyphs.Padding,
            Texture = texture,
            Recs = (Raylib_cs.Rectangle*)rectangles,
            Glyphs = (Raylib_cs.GlyphInfo*)glyphInfo,
        };
        if (!Raylib.IsFontValid(font))
        {
            // The font owns the glyphs and rectangles now: unloading it frees them with its texture.
            Raylib.UnloadFont(font);
            throw InterfaceFontGlyphs.Unreadable(path);
        }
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
