namespace Crossblade.Game.Art.Bodies;

/// <summary>What a humanoid body wears on its head, drawn in the headgear colour (horns and jewels in the accent colour).</summary>
public enum HumanoidHeadgear
{
    None,
    /// <summary>A round steel cap with a nose guard and a crest; hides the hair.</summary>
    Helmet,
    /// <summary>A deep hood with a cowl over the shoulders; hides the hair.</summary>
    Hood,
    /// <summary>A toothed band on top of the hair, with jewels.</summary>
    Crown,
    /// <summary>The helmet with two curved horns.</summary>
    HornedHelmet,
    /// <summary>A steel dome with a wide brim all round; hides the hair.</summary>
    KettleHat,
    /// <summary>The helmet with a tall crest from brow to nape, in the accent colour.</summary>
    PlumedHelmet,
    /// <summary>A big flat-topped helm down over the cheeks and neck, open at the face; hides the hair.</summary>
    GreatHelm,
}
