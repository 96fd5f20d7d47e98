namespace Crossblade.Game.Content;

/// <summary>
/// The authored numbers of the blows' weight (tuning.json, "weight"): how long each kind of blow
/// holds the game's time still, and the slow motion of a killing cut. Lengths are seconds of real
/// time (at 60 frames a second, 0.066 s is four frames).
/// </summary>
public sealed class WeightTuning
{
    /// <summary>A hit that takes a heart of an enemy.</summary>
    public float EnemyHitStop { get; set; } = 0.066f;

    /// <summary>A parried strike, by either side.</summary>
    public float ParryStop { get; set; } = 0.05f;

    /// <summary>A hit that takes a heart of the player.</summary>
    public float PlayerHitStop { get; set; } = 0.083f;

    /// <summary>The time scale of the killing cut's slow motion.</summary>
    public float SlowMotionScale { get; set; } = 0.3f;

    /// <summary>How long the slow motion lasts (0 for none), counted from the end of the killing hit's stop.</summary>
    public float SlowMotionLength { get; set; } = 0.35f;

    /// <summary>The last part of the slow motion, over which it eases back to full speed.</summary>
    public float SlowMotionEaseBack { get; set; } = 0.1f;
}
