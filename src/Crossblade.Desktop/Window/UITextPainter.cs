using System.Numerics;
using System.Runtime.CompilerServices;
using Crossblade.Platform.UI;
using Raylib = Raylib_cs.Raylib;

namespace Crossblade.Desktop.Window;

/// <summary>
/// Draws interface labels in the interface font: a line as tall as the label's size in pixels,
/// placed across its rectangle by the label's alignment and centred on its height, with the
/// outline (when it has one) drawn first as eight copies shifted round a circle. Each label keeps
/// its own encoded text, so drawing one allocates nothing unless its text was replaced.
/// </summary>
internal sealed unsafe class UITextPainter
{
    // No extra space between letters: the font's own advances are the design's spacing.
    private const float LetterSpacing = 0f;

    // Round a circle, so the outline is as thick along the diagonals as across.
    private static readonly Vector2[] s_outlineDirections = MakeOutlineDirections();

    private readonly InterfaceFont _font;
    // Entries go with their labels: a destroyed label's encoded text is collected with it.
    private readonly ConditionalWeakTable<UIText, EncodedLabel> _labels = new();

    public UITextPainter(InterfaceFont font)
    {
        _font = font;
    }

    /// <param name="screenHeight">The height of the target in pixels, to turn the layout's y into raylib's.</param>
    public void Draw(UIText text, in UILayout.Placement placement, float alpha, int screenHeight)
    {
        string? value = text.Text;
        if (string.IsNullOrEmpty(value)) return;
        float size = text.FontSize * placement.UnitScale.Y;
        if (!(size >= 1f)) return;
        var colour = RaylibConvert.ToRaylib(text.Color with { A = text.Color.A * alpha });
        var outline = RaylibConvert.ToRaylib(text.OutlineColor with { A = text.OutlineColor.A * alpha });
        if (colour.A == 0 && outline.A == 0) return;

        var label = LabelOf(text);
        label.Update(value);
        if (label.IsEmpty) return;
        var font = _font.Font;
        fixed (byte* bytes = label.Bytes)
        {
            var utf8 = (sbyte*)bytes;
            var measured = Raylib.MeasureTextEx(font, utf8, size, LetterSpacing);
            float x = text.Alignment switch
            {
                UITextAlignment.Left => placement.Min.X,
                UITextAlignment.Right => placement.Max.X - measured.X,
                _ => placement.Centre.X - measured.X * 0.5f,
            };
            float top = screenHeight - placement.Centre.Y - measured.Y * 0.5f;
            // On whole pixels: glyphs between pixels come out blurred by the smoothing.
            var at = new Vector2(MathF.Round(x), MathF.Round(top));
            if (outline.A > 0 && text.OutlineWidth > 0f)
            {
                var reach = text.OutlineWidth * placement.UnitScale;
                for (int i = 0; i < s_outlineDirections.Length; i++)
                    Raylib.DrawTextEx(font, utf8, at + s_outlineDirections[i] * reach, size, LetterSpacing, outline);
            }
            if (colour.A > 0) Raylib.DrawTextEx(font, utf8, at, size, LetterSpacing, colour);
        }
    }

    private EncodedLabel LabelOf(UIText text)
    {
        if (_labels.TryGetValue(text, out var label)) return label;
        label = new EncodedLabel();
        _labels.Add(text, label);
        return label;
    }

    private static Vector2[] MakeOutlineDirections()
    {
        var directions = new Vector2[8];
        for (int i = 0; i < directions.Length; i++)
        {
            float angle = i * MathF.Tau / directions.Length;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return directions;
    }
}
