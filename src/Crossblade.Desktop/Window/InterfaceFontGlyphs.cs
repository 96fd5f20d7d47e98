using Raylib = Raylib_cs.Raylib;
using RlFontType = Raylib_cs.FontType;
using RlGlyphInfo = Raylib_cs.GlyphInfo;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The half of loading the interface typeface that makes no GL call: the file checked and read, its
/// glyphs rasterised and packed into one atlas picture, as raylib's own font loading does it, and
/// the atlas's smaller copies made on the CPU; <see cref="InterfaceFont.FromGlyphs"/> then uploads
/// them. It stays on the window's thread: with raylib's font code running on another thread while
/// the window opened, one launch in ten or so ended in a segmentation fault.
/// </summary>
internal sealed unsafe class InterfaceFontGlyphs : IDisposable
{
    /// <summary>The space raylib leaves round each glyph in the atlas, so smoothing and mipmaps do not bleed.</summary>
    public const int Padding = 4;

    private RlGlyphInfo* _glyphs;
    private RlRectangle* _rectangles;
    private RlImage _atlas;

    private InterfaceFontGlyphs(string path, RlGlyphInfo* glyphs, RlRectangle* rectangles, RlImage atlas, int count, byte[] mipmaps)
    {
        Path = path;
        Mipmaps = mipmaps;
        _glyphs = glyphs;
        _rectangles = rectangles;
        _atlas = atlas;
        Count = count;
    }

    /// <summary>The file the glyphs came from.</summary>
    public string Path { get; }

    /// <summary>How many glyphs there are (one per codepoint asked for).</summary>
    public int Count { get; }

    /// <summary>The atlas picture, until <see cref="TakeAll"/> hands it on.</summary>
    public RlImage Atlas => _atlas;

    /// <summary>The atlas and its smaller copies (<see cref="MipmapChain"/>), made here too, so the window only uploads them.</summary>
    public byte[] Mipmaps { get; }

    /// <summary>Checks and reads the typeface and rasterises <paramref name="codepoints"/> at <paramref name="size"/> pixels.</summary>
    /// <exception cref="InvalidOperationException">The file is missing, is not a regular file of a font's size, or is not a font raylib can read.</exception>
    public static InterfaceFontGlyphs Rasterise(string path, int size, int[] codepoints)
    {
        // The same check as --validate's, so that the two agree.
        string? problem = InterfaceFontFile.Problem(path, out byte[] bytes);
        if (problem != null) throw new InvalidOperationException($"The interface font '{path}' {problem}.");
        RlGlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, RlFontType.Default);
        if (glyphs == null) throw Unreadable(path);
        RlRectangle* rectangles = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &rectangles, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || rectangles == null)
        {
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            if (rectangles != null) Raylib.MemFree(rectangles);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            throw Unreadable(path);
        }
        // Grey and alpha, two bytes a pixel: the format raylib packs font atlases in.
        int channels = atlas.Format == Raylib_cs.PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        var mipmaps = MipmapChain.Make(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * channels), atlas.Width, atlas.Height, channels);
        return new InterfaceFontGlyphs(path, glyphs, rectangles, atlas, codepoints.Length, mipmaps);
    }

    /// <summary>Hands over the glyphs, their atlas rectangles and the atlas; from then on they are the caller's to free.</summary>
    public (IntPtr Glyphs, IntPtr Rectangles, RlImage Atlas) TakeAll()
    {
        ObjectDisposedException.ThrowIf(_glyphs == null, this);
        var taken = ((IntPtr)_glyphs, (IntPtr)_rectangles, _atlas);
        _glyphs = null;
        _rectangles = null;
        _atlas = default;
        return taken;
    }

    public static InvalidOperationException Unreadable(string path) =>
        new($"The interface font '{path}' could not be read as a TrueType font.");

    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadImage(_atlas);
        Raylib.MemFree(_rectangles);
        Raylib.UnloadFontData(_glyphs, Count);
        _glyphs = null;
        _rectangles = null;
        _atlas = default;
    }
}
