using Crossblade.Platform.Scene;

namespace Crossblade.Game.UI;

/// <summary>The base of every popup: it can close itself, and is initialised when opened.</summary>
public class UIPopup : Component
{
    /// <summary>Asks the manager to close this popup.</summary>
    public virtual void Close() => UIPopupManager.ClosePopup(this);

    public virtual void Init()
    {
    }
}
