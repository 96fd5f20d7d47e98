using System.Runtime.InteropServices;
using Crossblade.Game.Art.Interface;
using Crossblade.Platform.Rendering;
using Raylib_cs;

namespace Crossblade.Desktop.Window;

/// <summary>
/// The game's crossed-blades icon given to the open window at every size it is painted in, and
/// written as a PNG for a desktop's launcher (the file beside the published Linux program).
/// </summary>
internal static unsafe class WindowIcon
{
    /// <summary>
    /// Starts painting the icon at every size on the thread pool; returns at once. Painting the
    /// largest takes a noticeable part of a second, which no frame waits for.
    /// </summary>
    public static Task<Picture[]> PaintAhead() => Task.Run(() => CrossedBladesIcon.Sizes.Select(CrossedBladesIcon.Paint).ToArray());

    /// <summary>Gives the open window these icons; the system picks the size that fits its title bar and task bar.</summary>
    public static void Apply(Picture[] pictures)
    {
        var images = stackalloc Image[pictures.Length];
        // GLFW copies the pixels before it returns, so they need only stay put for the call.
        var handles = pictures.Select(p => GCHandle.Alloc(p.Pixels, GCHandleType.Pinned)).ToArray();
        try
        {
            for (int i = 0; i < pictures.Length; i++) images[i] = ImageOf(pictures[i], (void*)handles[i].AddrOfPinnedObject());
            Raylib.SetWindowIcons(images, pictures.Length);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }

    /// <summary>
    /// Writes the icon at its largest size as a PNG to <paramref name="path"/>, whole or not at all
    /// (a temporary file beside it, then moved into place). No window is needed.
    /// </summary>
    /// <exception cref="IOException">The file could not be written, or the path is a folder.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WritePng(string path)
    {
        // The option says what it wrote in a line of its own; raylib's notes would only crowd it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WholePngFile.Write(path, "icon", temp =>
        {
            var picture = CrossedBladesIcon.Paint(CrossedBladesIcon.LargestSize);
            fixed (byte* pixels = picture.Pixels) return Raylib.ExportImage(ImageOf(picture, pixels), temp);
        });
    }

    private static Image ImageOf(Picture picture, void* pixels) => new()
    {
        Data = pixels,
        Width = picture.Width,
        Height = picture.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
