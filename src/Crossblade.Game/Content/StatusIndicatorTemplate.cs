using Crossblade.Game.UI;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;
using static Crossblade.Game.Content.UIBuild;

namespace Crossblade.Game.Content;

/// <summary>
/// The indicator over an enemy's head: the "StatusHUD" panel with the opponent's flag and name,
/// three heart slots and, at the bottom, the pointer aimed at the head.
/// </summary>
internal static class StatusIndicatorTemplate
{
    public const string PanelName = "StatusHUD";

    /// <summary>How far the panel reaches above its anchor point, in canvas units.</summary>
    public const float Reach = PanelLift + PanelHeight;

    private const float PanelLift = 6f;
    private const float PanelHeight = 112f;
    private const int HeartSlots = 3;

    public static readonly Template Template = new("EnemyStatusIndicator", Build);

    private static Node Build()
    {
        var root = Element(null, "EnemyStatusIndicator", At(0f, 0f, 0f, 0f, 0f, 0f));
        root.AddComponent<UINavigationElementHPBar>();
        // The panel stands on the anchor point, centred over it.
        var panel = Element(root, PanelName, At(0.5f, 0.5f, 0f, PanelLift, 260f, PanelHeight, pivotY: 0f));
        var group = panel.AddComponent(new UIGroup { Alpha = 0f });
        var pointer = Image(panel, "Pointer", At(0.5f, 0f, 0f, 14f, 30f, 26f), InterfacePictures.Pointer, Gold);
        var hearts = new List<UIImage>(HeartSlots);
        for (int i = 0; i < HeartSlots; i++)
        {
            float x = (i - (HeartSlots - 1) / 2f) * 36f;
            hearts.Add(Heart(panel, "Heart" + i, At(0.5f, 0f, x, 48f, 32f, 32f)));
        }
        var flag = Image(panel, "Flag", At(0f, 1f, 8f, -18f, 42f, 28f, pivotX: 0f), null);
        var name = Text(panel, "Name", At(0f, 1f, 58f, -18f, 196f, 30f, pivotX: 0f), "", 26f, alignment: UITextAlignment.Left);
        panel.AddComponent(new UIEnemyStatusHUD
        {
            canvasGroup = group,
            nameText = name,
            pointerIcon = pointer,
            flagIcon = flag,
            heartIcons = hearts,
        });
        return root;
    }
}
