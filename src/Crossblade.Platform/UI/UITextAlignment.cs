namespace Crossblade.Platform.UI;

/// <summary>Where a label's text sits across its rectangle.</summary>
public enum UITextAlignment
{
    Left,
    Centre,
    Right,
}
