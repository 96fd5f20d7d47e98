using System.Numerics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.UI;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlDrawMode = Raylib_cs.DrawMode;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Draws interface images: the picture (or, without one, a plain rectangle of the image's colour)
/// in the laid-out rectangle, tinted and faded, cut by the image's fill. Rectangles arrive in the
/// layout's pixels (origin bottom-left, y up) and are turned upside down here for raylib.
/// </summary>
internal sealed class UIImagePainter
{
    private readonly PictureCache _pictures;
    // Image without a picture: raylib's 1x1 white texture, so a plain rectangle and a picture take the same path.
    private readonly RlTexture _white = new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = RlPixelFormat.UncompressedR8G8B8A8,
    };

    public UIImagePainter(PictureCache pictures)
    {
        _pictures = pictures;
    }

    /// <param name="screenHeight">The height of the target in pixels, to turn the layout's y into raylib's.</param>
    public void Draw(UIImage image, in UILayout.Placement placement, float alpha, int screenHeight, long frame)
    {
        var colour = image.Color;
        var tint = RaylibConvert.ToRaylib(colour with { A = colour.A * alpha });
        if (tint.A == 0) return;
        var min = placement.Min;
        var max = placement.Max;
        if (!(max.X > min.X) || !(max.Y > min.Y)) return;

        var picture = image.Picture;
        var texture = picture != null ? _pictures.Get(picture, frame) : _white;
        if (picture != null && image.PreserveAspect) FitInside(picture, ref min, ref max);

        float amount = image.FillAmount;
        if (image.FillMethod != UIFillMethod.None && amount <= 0f) return;
        var source = new RlRectangle(0, 0, texture.Width, texture.Height);
        switch (image.FillMethod)
        {
            case UIFillMethod.Horizontal when amount < 1f:
                max.X = min.X + (max.X - min.X) * amount;
                source.Width *= amount;
                break;
            case UIFillMethod.Vertical when amount < 1f:
                // Picture rows run from the top, so the bottom part of the picture is its last rows.
                max.Y = min.Y + (max.Y - min.Y) * amount;
                source.Y = source.Height * (1f - amount);
                source.Height *= amount;
                break;
            case UIFillMethod.Radial360 when amount < 1f:
                DrawSweep(texture, min, max, amount, tint, screenHeight);
                return;
        }
        if (picture != null && image.SliceBorder != Vector4.Zero && image.FillMethod == UIFillMethod.None)
        {
            DrawSliced(texture, image.SliceBorder, placement.UnitScale * image.SliceScale, min, max, tint, screenHeight);
            return;
        }
        var destination = new RlRectangle(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Nine slices: the corners at their own size (in canvas units, so they grow with the canvas),
    /// the edges stretched along their length and the middle both ways. Edges wider than the
    /// rectangle shrink together, so a short bar keeps its round ends.
    /// </summary>
    private static void DrawSliced(RlTexture texture, Vector4 border, Vector2 unit, Vector2 min, Vector2 max, RlColor tint, int screenHeight)
    {
        float w = texture.Width, h = texture.Height;
        float left = Math.Clamp(border.X, 0f, w), bottom = Math.Clamp(border.Y, 0f, h);
        float right = Math.Clamp(border.Z, 0f, w - left), top = Math.Clamp(border.W, 0f, h - bottom);
        var size = max - min;
        float dl = left * unit.X, dr = right * unit.X, db = bottom * unit.Y, dt = top * unit.Y;
        if (dl + dr > size.X)
        {
            float k = size.X / (dl + dr);
            dl *= k;
            dr *= k;
        }
        if (db + dt > size.Y)
        {
            float k = size.Y / (db + dt);
            db *= k;
            dt *= k;
        }
        // Columns left to right and rows top to bottom, in picture pixels and in raylib's screen pixels.
        Span<float> sx = stackalloc float[] { 0f, left, w - right, w };
        Span<float> sy = stackalloc float[] { 0f, top, h - bottom, h };
        float y0 = screenHeight - max.Y;
        Span<float> dx = stackalloc float[] { min.X, min.X + dl, max.X - dr, max.X };
        Span<float> dy = stackalloc float[] { y0, y0 + dt, y0 + size.Y - db, y0 + size.Y };
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                float dw = dx[column + 1] - dx[column], dh = dy[row + 1] - dy[row];
                float sw = sx[column + 1] - sx[column], sh = sy[row + 1] - sy[row];
                if (dw <= 0f || dh <= 0f || sw <= 0f || sh <= 0f) continue;
                Raylib.DrawTexturePro(texture, new RlRectangle(sx[column], sy[row], sw, sh), new RlRectangle(dx[column], dy[row], dw, dh), Vector2.Zero, 0f, tint);
            }
        }
    }

    /// <summary>Shrinks the rectangle to the picture's proportions, centred in it.</summary>
    private static void FitInside(Picture picture, ref Vector2 min, ref Vector2 max)
    {
        var size = max - min;
        float aspect = (float)picture.Width / picture.Height;
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var centre = (min + max) * 0.5f;
        min = centre - fitted * 0.5f;
        max = centre + fitted * 0.5f;
    }

    /// <summary>The clockwise sector from 12 o'clock as a fan of triangles with the picture mapped across the whole rectangle.</summary>
    private static void DrawSweep(RlTexture texture, Vector2 min, Vector2 max, float amount, RlColor tint, int screenHeight)
    {
        Span<Vector2> outline = stackalloc Vector2[RadialFill.MaxPoints];
        int count = RadialFill.Outline(min, max, amount, outline);
        if (count < 2) return;
        var centre = (min + max) * 0.5f;
        var size = max - min;
        Rlgl.CheckRenderBatchLimit(4 * (count - 1));
        // raylib textures only its quads, so each triangle goes as a quad with its last corner repeated.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)RlDrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i + 1 < count; i++)
        {
            // The outline runs clockwise; raylib's front faces turn the other way on screen.
            Corner(centre, min, size, screenHeight);
            Corner(outline[i + 1], min, size, screenHeight);
            Corner(outline[i], min, size, screenHeight);
            Corner(outline[i], min, size, screenHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 point, Vector2 min, Vector2 size, int screenHeight)
    {
        // Texture v = 0 is the picture's top row, which is the rectangle's top (its largest y).
        Rlgl.TexCoord2f((point.X - min.X) / size.X, 1f - (point.Y - min.Y) / size.Y);
        Rlgl.Vertex2f(point.X, screenHeight - point.Y);
    }
}
