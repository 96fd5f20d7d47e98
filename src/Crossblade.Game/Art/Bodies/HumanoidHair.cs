namespace Crossblade.Game.Art.Bodies;

/// <summary>The hair of a humanoid body (hidden under a helmet or hood).</summary>
public enum HumanoidHair
{
    None,
    /// <summary>A cap of hair down to the ears.</summary>
    Short,
    /// <summary>Hair down the back of the head to the neck.</summary>
    Long,
}
