using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>
/// Opens popups by type. This first version creates a bare popup node per request and keeps the
/// list of open popups; templates, layout and buttons come with the interface.
/// </summary>
public sealed class UIPopupManager : Component
{
    public enum PopupType
    {
        FAIL = 0,
        WIN = 1,
        PAUSE = 2,
        SETTING = 3,
    }

    public static UIPopupManager? instance;

    public readonly List<UIPopup> openPopups = new();

    protected override void OnCreate() => instance = this;

    public static UIPopupManager? GetInstance() => instance;

    public UIPopup ShowPopup(PopupType popupType)
    {
        var node = Engine.Scene.CreateNode("Popup-" + popupType, Node);
        var popup = node.AddComponent(popupType == PopupType.FAIL ? new UIFailPopup { popupType = popupType } : new UIPopup { popupType = popupType });
        openPopups.Add(popup);
        return popup;
    }
}
