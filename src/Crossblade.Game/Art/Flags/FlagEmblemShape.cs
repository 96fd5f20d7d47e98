namespace Crossblade.Game.Art.Flags;

/// <summary>The shapes a flag emblem can take; each fits a square as tall as the emblem's size.</summary>
public enum FlagEmblemShape
{
    /// <summary>A filled disc.</summary>
    Circle,
    /// <summary>A disc with its middle left open.</summary>
    Ring,
    /// <summary>A filled five-pointed star, one point up.</summary>
    Star,
    /// <summary>An upright cross of equal arms, like a plus sign.</summary>
    Cross,
    /// <summary>A square stood on one corner.</summary>
    Diamond,
    /// <summary>An upright filled square.</summary>
    Square,
    /// <summary>A crescent moon opening towards the fly.</summary>
    Crescent,
}
