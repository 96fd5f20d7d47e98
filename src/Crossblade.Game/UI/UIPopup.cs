using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>The base of every popup. This first version only records that it was opened and initialised.</summary>
public class UIPopup : Component
{
    public UIPopupManager.PopupType popupType;
    public bool isInitialised;

    public virtual void Init() => isInitialised = true;
}
