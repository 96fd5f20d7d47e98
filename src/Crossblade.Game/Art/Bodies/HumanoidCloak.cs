namespace Crossblade.Game.Art.Bodies;

/// <summary>A cloth sheet hung from the shoulders down the back, drawn in the cloak colour on both sides.</summary>
public enum HumanoidCloak
{
    None,
    /// <summary>A short cape from the shoulders to the hips.</summary>
    Cape,
    /// <summary>A long cloak from the shoulders to above the knees, flaring behind.</summary>
    Cloak,
}
