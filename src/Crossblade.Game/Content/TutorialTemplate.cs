using System.Numerics;
using Crossblade.Game.UI;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tweening;
using Crossblade.Platform.UI;
using static Crossblade.Game.Content.UIBuild;

namespace Crossblade.Game.Content;

/// <summary>
/// The tutorial on its canvas: a hint over the lower part of the screen and two demonstrations of
/// the drag that swings the sword, a level slash from left to right and a rising one back.
/// </summary>
internal static class TutorialTemplate
{
    private const float HandSize = 120f;

    public static TutorialManager Build(SceneTree scene)
    {
        var canvasNode = scene.CreateNode("TutorialCanvas");
        canvasNode.AddComponent(new Canvas { SortOrder = 5 });
        var root = Element(canvasNode, "Tutorial", UIRect.Stretched());
        var hand = Element(root, "Hand", UIRect.Stretched());
        var hint = Text(root, "Hint", At(0.5f, 0f, 0f, 170f, 520f, 50f), "DRAG TO SWING THE SWORD", 38f).Node;
        var tutorials = new List<Tutorial>
        {
            Demonstration(hand, "Slash", new Vector2(-150f, 330f), new Vector2(150f, 330f), Ease.InOutSine, 1.4f),
            Demonstration(hand, "Rise", new Vector2(140f, 270f), new Vector2(-140f, 420f), Ease.InOutQuad, 1.2f),
        };
        return root.AddComponent(new TutorialManager { hand = hand, hint = hint, tutorials = tutorials });
    }

    // One demonstration: its start and target points and the hand are siblings, anchored at the
    // bottom centre, so the hand's position is the points' position.
    private static Tutorial Demonstration(Node parent, string name, Vector2 from, Vector2 to, Ease ease, float time)
    {
        var element = Element(parent, name, UIRect.Stretched());
        element.AddComponent(new UIGroup { Alpha = 0f });
        var start = Element(element, "Start", At(0.5f, 0f, 0f, 0f, 0f, 0f));
        start.LocalPosition = new Vector3(from, 0f);
        var target = Element(element, "Target", At(0.5f, 0f, 0f, 0f, 0f, 0f));
        target.LocalPosition = new Vector3(to, 0f);
        // The hand's fingertip (near the top of the picture) is the point that moves along the path.
        var handIcon = Image(element, "HandIcon", At(0.5f, 0f, 0f, 0f, HandSize, HandSize, pivotX: 0.38f, pivotY: 0.95f), InterfacePictures.Hand).Node;
        handIcon.AddComponent(new UIGroup { Alpha = 0f });
        handIcon.LocalPosition = new Vector3(from, 0f);
        return element.AddComponent(new Tutorial
        {
            handStartPoint = start,
            handTargetPoint = target,
            handIcon = handIcon,
            animation = ease,
            animationTime = time,
        });
    }
}
