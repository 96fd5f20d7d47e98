using System.Numerics;
using Crossblade.Game.Services;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.UI;

/// <summary>
/// Opens popups by type: it looks the type's template path up in its table, loads the template,
/// places the instance on top of the popup layer (its own node), fills the layer with it and
/// initialises it; it closes popups and keeps the open ones in opening order.
/// </summary>
public sealed class UIPopupManager : SceneSingleton<UIPopupManager>
{
    public enum PopupType
    {
        FAIL = 0,
        WIN = 1,
        PAUSE = 2,
        SETTING = 3,
    }

    /// <summary>One row of the popup table: the type and the resource path of its template.</summary>
    public record struct Popup(PopupType popupType, string resourcePath);

    // ---- authored
    public List<Popup> popups = new();

    public List<UIPopup> activePopups = new();

    private readonly HashSet<PopupType> _reportedMissing = new();

    public static UIPopupManager? GetInstance() => instance;

    /// <summary>Opens a popup of the type over every open one; null (logged once per type) when the table or the resources have none.</summary>
    public static UIPopup? ShowPopup(PopupType popupType)
    {
        var manager = instance.OrNull();
        if (manager == null) return null;
        string? path = manager.GetResourcePath(popupType);
        var template = path != null ? manager.Engine.Resources.Load(path) : null;
        if (template == null)
        {
            if (manager._reportedMissing.Add(popupType))
                manager.Engine.Log.WriteWarning($"No popup template for {popupType}" + (path != null ? $" at \"{path}\"" : " in the popup table") + "; nothing is opened.");
            return null;
        }
        var node = manager.Engine.Scene.Instantiate(template);
        node.SetParent(manager.Node, keepWorldPose: true);
        node.LocalScale = Vector3.One;
        var rect = node.GetComponent<UIRect>() ?? node.AddComponent(new UIRect());
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var popup = node.GetComponent<UIPopup>();
        if (popup == null)
        {
            manager.Engine.Scene.Destroy(node);
            manager.Engine.Log.WriteWarning($"The popup template for {popupType} has no popup on its root; nothing is opened.");
            return null;
        }
        manager.activePopups.Add(popup);
        popup.Init();
        return popup;
    }

    /// <summary>Takes the popup off the list and destroys it.</summary>
    public static void ClosePopup(UIPopup popup)
    {
        var manager = instance.OrNull();
        manager?.activePopups.Remove(popup);
        if (popup.IsPresent()) popup.Engine.Scene.Destroy(popup.Node);
    }

    /// <summary>Closes every open popup, the first opened first.</summary>
    public static void CloseAllPopups()
    {
        var manager = instance.OrNull();
        if (manager == null) return;
        while (manager.activePopups.Count > 0)
        {
            var first = manager.activePopups[0];
            first.Close();
            manager.activePopups.Remove(first);
        }
    }

    /// <summary>The path of the first row for the type, or null.</summary>
    public string? GetResourcePath(PopupType popupType)
    {
        foreach (var row in popups)
            if (row.popupType == popupType) return row.resourcePath;
        return null;
    }

    /// <summary>The popup drawn on top (the last opened that is still there), or null when none is open.</summary>
    public static UIPopup? Topmost() => FindOpen<UIPopup>();

    /// <summary>Whether any popup is open.</summary>
    public static bool AnyOpen() => FindOpen<UIPopup>() != null;

    /// <summary>The open popup of a kind, the last opened first; null when none is open.</summary>
    public static T? FindOpen<T>() where T : UIPopup
    {
        var manager = instance.OrNull();
        if (manager == null) return null;
        for (int i = manager.activePopups.Count - 1; i >= 0; i--)
            if (manager.activePopups[i] is T found && found.IsPresent()) return found;
        return null;
    }
}
