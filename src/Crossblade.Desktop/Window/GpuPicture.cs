using Crossblade.Platform.Rendering;
using Raylib = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;
using RlTextureFilter = Raylib_cs.TextureFilter;
using RlTextureWrap = Raylib_cs.TextureWrap;

namespace Crossblade.Desktop.Window;

/// <summary>A picture as a GPU texture, re-sent when the picture's version changes.</summary>
internal sealed unsafe class GpuPicture : IGpuCopy
{
    public GpuPicture(Picture source)
    {
        Source = source;
        // A tiled picture is seen far off across the ground: smaller copies keep it from shimmering.
        // They are made here rather than by the driver, whose first mipmap generation compiles shaders.
        var levels = source.Repeats ? MipmapChain.Make(source.Pixels, source.Width, source.Height, 4) : source.Pixels;
        fixed (byte* pixels = levels)
        {
            // Picture rows run from the top, as raylib images do, so texture coordinate v = 0 is the top row.
            var image = new RlImage
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = source.Repeats ? MipmapChain.Levels(source.Width, source.Height) : 1,
                Format = RlPixelFormat.UncompressedR8G8B8A8,
            };
            Texture = Raylib.LoadTextureFromImage(image);
        }
        if (source.Repeats)
        {
            Raylib.SetTextureFilter(Texture, RlTextureFilter.Trilinear);
            Raylib.SetTextureWrap(Texture, RlTextureWrap.Repeat);
        }
        else
        {
            Raylib.SetTextureFilter(Texture, RlTextureFilter.Bilinear);
            // Clamped edges: smoothing at a face's border must not pull in the picture's opposite side.
            Raylib.SetTextureWrap(Texture, RlTextureWrap.Clamp);
        }
        Version = source.Version;
    }

    public Picture Source { get; }

    public RlTexture Texture { get; private set; }

    public int Version { get; private set; }

    public long LastUsedFrame { get; set; }

    public void Sync()
    {
        if (Version == Source.Version) return;
        fixed (byte* pixels = Source.Pixels) Raylib.UpdateTexture(Texture, pixels);
        if (Source.Repeats)
        {
            var texture = Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Texture = texture;
        }
        Version = Source.Version;
    }

    public void Dispose() => Raylib.UnloadTexture(Texture);
}
