using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art.Bodies;

/// <summary>
/// What a humanoid body looks like: proportions, colours, hair, armour, headgear and face. The
/// defaults make a 1.8 m swordsman in a red shirt. Out-of-range proportions are held to what still
/// builds a sensible body.
/// </summary>
public sealed class HumanoidOptions
{
    /// <summary>The name of the body's root node.</summary>
    public string Name { get; set; } = "Humanoid";

    /// <summary>Standing height in metres, feet to crown (0.8 to 3).</summary>
    public float Height { get; set; } = 1.8f;

    /// <summary>Shoulder span relative to the usual (0.7 to 1.5).</summary>
    public float ShoulderWidth { get; set; } = 1f;

    /// <summary>Bulk of the limbs and torso relative to the usual (0.6 thin to 1.6 heavy).</summary>
    public float Build { get; set; } = 1f;

    /// <summary>From this <see cref="Build"/> on, a body reads as big beside an ordinary one from the gameplay camera.</summary>
    public const float LargeBuild = 1.3f;

    /// <summary>Head size relative to the usual (0.7 to 1.5); the game's heads are already a little large.</summary>
    public float HeadSize { get; set; } = 1f;

    public Color SkinColor { get; set; } = new(0.93f, 0.74f, 0.6f);

    /// <summary>The shirt: torso and upper arms.</summary>
    public Color ShirtColor { get; set; } = new(0.74f, 0.17f, 0.15f);

    public Color TrouserColor { get; set; } = new(0.2f, 0.24f, 0.36f);

    /// <summary>Boots and belt.</summary>
    public Color BootColor { get; set; } = new(0.3f, 0.19f, 0.11f);

    public Color HairColor { get; set; } = new(0.24f, 0.14f, 0.07f);

    public Color ArmourColor { get; set; } = new(0.7f, 0.72f, 0.77f);

    public Color HeadgearColor { get; set; } = new(0.6f, 0.62f, 0.67f);

    /// <summary>The cloak or cape, both sides.</summary>
    public Color CloakColor { get; set; } = new(0.3f, 0.2f, 0.42f);

    /// <summary>Small details: horns, jewels, the buckle.</summary>
    public Color AccentColor { get; set; } = new(0.95f, 0.76f, 0.22f);

    public HumanoidHair Hair { get; set; } = HumanoidHair.Short;

    public HumanoidArmour Armour { get; set; } = HumanoidArmour.None;

    public HumanoidHeadgear Headgear { get; set; } = HumanoidHeadgear.None;

    public HumanoidCloak Cloak { get; set; } = HumanoidCloak.None;

    /// <summary>
    /// The picture on the face (material 1): null paints <see cref="FaceMood.Calm"/> on the skin colour.
    /// The picture's top row is the forehead and its left column the body's right cheek (as seen from the front).
    /// </summary>
    public Picture? Face { get; set; }
}
