using System.Numerics;
using Crossblade.Game.Art.Interface;
using Crossblade.Game.Flow;
using Crossblade.Game.UI;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using static Crossblade.Game.Content.UIBuild;

namespace Crossblade.Game.Content;

/// <summary>
/// The player's HUD on its canvas: the level title over a progress bar between the current and the
/// next level's numbers, the hearts beneath it, the money in the top-right corner, and the home
/// and settings buttons sharing the top-left corner (never shown together); under them, on a
/// fresh installation's first menu, the hint pointing at the settings for the sound.
/// </summary>
internal static class HudTemplate
{
    private const float HeartSize = 50f;
    private const float HeartsTop = 194f;

    /// <summary>How far down from the top of the screen the HUD reaches in play, in canvas units.</summary>
    public const float Depth = HeartsTop + HeartSize / 2f + 6f;
    private const float HeartSpacing = 58f;
    private const float BarWidth = 300f;
    private const float BarHeight = 24f;
    private const float ButtonInset = 22f;
    private const float ButtonSize = 68f;
    private const float HintHandSize = 64f;
    // The tutorial hand's fingertip lies this far across its picture.
    private const float FingertipAcross = 0.4f;

    /// <summary>Builds the HUD under a new canvas at the top of the scene; <paramref name="hearts"/> heart icons.</summary>
    public static UIPlayerHUD Build(SceneTree scene, int hearts)
    {
        var canvasNode = scene.CreateNode("HUD");
        canvasNode.AddComponent(new Canvas { SortOrder = 0 });
        var root = Element(canvasNode, "PlayerHUD", UIRect.Stretched());
        root.AddComponent(new UIGroup());

        var title = Text(root, "LevelTitle", At(0.5f, 1f, 0f, -58f, 360f, 48f), "LEVEL 1", 44f);

        var progress = Element(root, "Progress", At(0.5f, 1f, 0f, -112f, BarWidth + 150f, 64f));
        var track = Image(progress, "Track", At(0.5f, 0.5f, 0f, 0f, BarWidth, BarHeight), InterfacePictures.Bar, Track);
        track.PreserveAspect = false;
        Pill(track, InterfacePainter.BarHeight);
        var sliderNode = Element(progress, "Bar", At(0.5f, 0.5f, 0f, 0f, BarWidth, BarHeight));
        var fill = Image(sliderNode, "Fill", UIRect.Stretched(), InterfacePictures.Bar, Gold);
        fill.PreserveAspect = false;
        fill.SliceBorder = new Vector4(InterfacePainter.BarHeight / 2f, 0f, InterfacePainter.BarHeight / 2f, 0f);
        fill.SliceScale = BarHeight / InterfacePainter.BarHeight;
        var fillRect = fill.Node.GetComponent<UIRect>()!;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        var slider = sliderNode.AddComponent(new UISlider { FillRect = fillRect });
        var current = LevelBadge(progress, "CurrentLevel", -(BarWidth / 2f + 36f), Gold);
        var next = LevelBadge(progress, "NextLevel", BarWidth / 2f + 36f, new Color(0.85f, 0.85f, 0.9f));
        var percent = Text(progress, "Percent", At(0.5f, 0.5f, 0f, -31f, 160f, 26f), "0%", 24f);

        var heartsNode = Element(root, "Hearts", At(0.5f, 1f, 0f, -HeartsTop, hearts * HeartSpacing, HeartSize));
        var icons = new List<UIImage>(hearts);
        for (int i = 0; i < hearts; i++)
        {
            float x = (i - (hearts - 1) / 2f) * HeartSpacing;
            icons.Add(Heart(heartsNode, "Heart" + i, At(0.5f, 0.5f, x, 0f, HeartSize, HeartSize)));
        }

        var money = Element(root, "Money", At(1f, 1f, -24f, -44f, 200f, 56f, pivotX: 1f));
        Image(money, "Coin", At(1f, 0.5f, 0f, 0f, 50f, 50f, pivotX: 1f), InterfacePictures.Coin);
        var moneyText = Text(money, "Amount", At(1f, 0.5f, -60f, 0f, 140f, 50f, pivotX: 1f), "0", 40f, Gold, UITextAlignment.Right);

        var home = RoundButton(root, "HomeButton", InterfacePictures.Home, () => GameController.instance.OrNull()?.ReloadScene());
        var settings = RoundButton(root, "SettingsButton", InterfacePictures.Gear, () => GameController.instance.OrNull()?.OpenSettingsPopup());
        SoundHint(root);

        return root.AddComponent(new UIPlayerHUD
        {
            levelProgressSlider = slider,
            levelProgressText = percent,
            currentLevelText = current,
            nextLevelText = next,
            levelTitleText = title,
            playerHeartIcons = icons,
            homeButton = home.Node,
            settingsButton = settings.Node,
            moneyHud = money,
            playerHPHud = heartsNode,
            moneyText = moneyText,
        });
    }

    private static UIText LevelBadge(Node parent, string name, float x, Color color)
    {
        var badge = Image(parent, name, At(0.5f, 0.5f, x, 0f, 56f, 56f), InterfacePictures.Circle, color);
        return Text(badge.Node, "Number", UIRect.Stretched(bottom: 3f), "1", 30f, Color.White);
    }

    // Below the level's progress, the hand's finger points up at the middle of the settings button.
    private static void SoundHint(Node root)
    {
        var hint = Element(root, "SoundHint", At(0f, 1f, 16f, -150f, 340f, 96f, pivotX: 0f, pivotY: 1f));
        float handLeft = ButtonInset + ButtonSize / 2f - FingertipAcross * HintHandSize - 16f;
        var hand = Image(hint, "Hand", At(0f, 1f, handLeft, 0f, HintHandSize, HintHandSize, pivotX: 0f, pivotY: 1f), InterfacePictures.Hand).Node;
        Text(hint, "SoundOff", At(0f, 1f, 84f, -4f, 250f, 34f, pivotX: 0f, pivotY: 1f), "SOUND IS OFF", 30f, Gold, UITextAlignment.Left);
        Text(hint, "TurnOn", At(0f, 1f, 84f, -40f, 250f, 28f, pivotX: 0f, pivotY: 1f), "TURN IT ON HERE", 24f, alignment: UITextAlignment.Left);
        root.AddComponent(new UISoundHint { hint = hint, hand = hand });
    }

    private static UIButton RoundButton(Node parent, string name, Picture icon, Action onClick)
    {
        var button = Button(parent, name, At(0f, 1f, ButtonInset, -ButtonInset, ButtonSize, ButtonSize, pivotX: 0f, pivotY: 1f), InterfacePictures.Circle, new Color(1f, 1f, 1f, 0.92f), "", 0f, onClick);
        Image(button.Node, "Icon", UIRect.Stretched(13f, 13f, 13f, 13f), icon, Ink);
        return button;
    }
}
