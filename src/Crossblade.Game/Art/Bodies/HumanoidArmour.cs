namespace Crossblade.Game.Art.Bodies;

/// <summary>Armour pieces a humanoid body is built with, drawn in the armour colour.</summary>
public enum HumanoidArmour
{
    None,
    /// <summary>A breastplate over the chest and belly.</summary>
    ChestPlate,
    /// <summary>Domed plates over both shoulders.</summary>
    ShoulderPads,
    /// <summary>Breastplate, shoulder plates, bracers, greaves, knee plates and a plated skirt.</summary>
    FullPlate,
}
