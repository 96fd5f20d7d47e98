namespace Crossblade.Platform.UI;

/// <summary>
/// Takes the presses that land on its rectangle and does nothing with them, so that what lies
/// beneath (the 3D view's input surface) never sees them: the backdrop of a popup. Buttons drawn
/// above it still get their presses first.
/// </summary>
public sealed class UIPointerBlocker : UIPressTarget
{
}
