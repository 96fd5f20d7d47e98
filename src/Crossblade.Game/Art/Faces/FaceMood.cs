namespace Crossblade.Game.Art.Faces;

/// <summary>The expressions <see cref="FacePainter"/> can draw.</summary>
public enum FaceMood
{
    /// <summary>Open eyes and a small smile.</summary>
    Calm,
    /// <summary>Frowning brows and a grim mouth.</summary>
    Angry,
    /// <summary>Squeezed eyes and an open mouth.</summary>
    Hurt,
    /// <summary>Crossed-out eyes and a flat mouth.</summary>
    Dead,
    /// <summary>Raised brows and a wide open smile.</summary>
    Happy,
    /// <summary>Deeply knitted brows, narrowed eyes and a shouting mouth that shows the teeth.</summary>
    Fierce,
}
