using Crossblade.Platform.Rendering;
using RlTexture = Raylib_cs.Texture2D;

namespace Crossblade.Desktop.Window;

/// <summary>The GPU textures of the materials' pictures, one per <see cref="Picture"/> object; idle ones are freed.</summary>
internal sealed class PictureCache : GpuCache<Picture, GpuPicture>
{
    public RlTexture Get(Picture picture, long frame) => CopyOf(picture, frame).Texture;

    protected override GpuPicture Upload(Picture source) => new(source);

    protected override void Sync(GpuPicture copy) => copy.Sync();
}
