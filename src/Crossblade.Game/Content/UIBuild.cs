using System.Numerics;
using Crossblade.Game.Art.Interface;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Services;
using Crossblade.Game.UI;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Content;

/// <summary>Small builders for interface templates: a node with a rectangle, an image, a label, a button.</summary>
internal static class UIBuild
{
    /// <summary>The interface's colours.</summary>
    public static readonly Color Ink = new(0.12f, 0.1f, 0.16f);
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color Go = new(0.3f, 0.78f, 0.35f);
    public static readonly Color Warm = new(1f, 0.55f, 0.2f);
    public static readonly Color Backdrop = new(0.05f, 0.04f, 0.08f, 0.6f);
    public static readonly Color Track = new(0.1f, 0.08f, 0.14f, 0.55f);

    public static Node Element(Node? parent, string name, UIRect rect)
    {
        var node = new Node(name);
        if (parent != null) node.SetParent(parent, keepWorldPose: false);
        node.AddComponent(rect);
        return node;
    }

    public static UIImage Image(Node? parent, string name, UIRect rect, Picture? picture, Color? color = null)
    {
        var node = Element(parent, name, rect);
        return node.AddComponent(new UIImage { Picture = picture, Color = color ?? Color.White, PreserveAspect = picture != null });
    }

    public static UIText Text(Node? parent, string name, UIRect rect, string text, float size, Color? color = null, UITextAlignment alignment = UITextAlignment.Centre, bool outline = true)
    {
        var node = Element(parent, name, rect);
        return node.AddComponent(new UIText
        {
            Text = text,
            FontSize = size,
            Color = color ?? Color.White,
            Alignment = alignment,
            OutlineColor = outline ? Ink : Color.Clear,
            OutlineWidth = MathF.Max(1.5f, size * 0.06f),
        });
    }

    /// <summary>A lit heart, with the empty heart's picture laid over it to show as the heart goes dark.</summary>
    public static UIImage Heart(Node parent, string name, UIRect rect)
    {
        var heart = Image(parent, name, rect, InterfacePictures.HeartLit);
        var empty = Image(heart.Node, "Empty", UIRect.Stretched(), InterfacePictures.HeartDark, Color.Clear);
        heart.Node.AddComponent(new HeartShade { heart = heart, emptyHeart = empty });
        return heart;
    }

    /// <summary>A button with a picture behind a label (or an icon), calling <paramref name="onClick"/> when clicked.</summary>
    public static UIButton Button(Node parent, string name, UIRect rect, Picture background, Color color, string label, float labelSize, Action onClick)
    {
        var image = Image(parent, name, rect, background, color);
        image.PreserveAspect = false;
        if (ReferenceEquals(background, InterfacePictures.Button)) Pill(image, InterfacePainter.ButtonHeight);
        if (label.Length > 0) Text(image.Node, "Label", UIRect.Stretched(bottom: labelSize * 0.08f), label, labelSize);
        // The press is heard after the button has done its work, so the sound switch is heard
        // as it comes on, and not as it goes off.
        return image.Node.AddComponent(new UIButton
        {
            OnClick = () =>
            {
                onClick();
                AudioManager.PlaySound(GameSounds.Press);
            },
            TargetImage = image,
        });
    }

    /// <summary>
    /// Draws a picture with round ends (a pill button, a bar) at the rectangle's height: the ends
    /// keep their shape and only the middle stretches.
    /// </summary>
    public static void Pill(UIImage image, int pictureHeight)
    {
        var rect = image.Node.GetComponent<UIRect>()!;
        float height = rect.OffsetMax.Y - rect.OffsetMin.Y;
        if (height <= 0f) height = pictureHeight;
        image.SliceBorder = new Vector4(pictureHeight / 2f, 0f, pictureHeight / 2f, 0f);
        image.SliceScale = height / pictureHeight;
    }

    /// <summary>A rounded panel whose corners keep their radius however large the panel is.</summary>
    public static void RoundedPanel(UIImage image)
    {
        float r = InterfacePainter.PanelCornerRadius;
        image.SliceBorder = new Vector4(r, r, r, r);
        image.SliceScale = 1f;
    }

    /// <summary>A rectangle of the given size anchored at one point of its parent.</summary>
    public static UIRect At(float anchorX, float anchorY, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f) =>
        UIRect.Sized(new Vector2(anchorX, anchorY), new Vector2(width, height), new Vector2(pivotX, pivotY), new Vector2(x, y));
}
