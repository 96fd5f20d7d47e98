using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// Lays the empty heart's own picture over a heart as the heart goes dark, so a lost heart reads
/// by its shape as well as its colour: the darker the heart's colour, the more the empty heart shows.
/// </summary>
internal sealed class HeartShade : Component
{
    public UIImage? heart;
    public UIImage? emptyHeart;

    /// <summary>A heart lost to a hit: its colour goes to black over <paramref name="seconds"/>.</summary>
    public static void Darken(UIImage heart, float seconds) =>
        heart.Engine.Tweens.Value(heart.Node, heart.Color, Color.Black, seconds, c => heart.Color = c);

    protected override void OnLateUpdate()
    {
        if (heart == null || emptyHeart == null) return;
        var c = heart.Color;
        float brightness = (c.R + c.G + c.B) / 3f;
        emptyHeart.Color = Color.White.WithAlpha(Math.Clamp(1f - brightness, 0f, 1f) * c.A);
    }
}
