using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;

namespace Crossblade.Game.Art;

/// <summary>
/// The bursts of light of the duel: each a recipe for a fresh <see cref="ParticleBurst"/>, drawn
/// additively so it only ever brightens.
/// </summary>
internal static class SparkRecipes
{
    /// <summary>
    /// Steel on steel: fast, thin, white-hot streaks, added to the light behind them so they blaze
    /// against the sky too, that arc down and cool to orange within a fifth of a second. The sword's
    /// own miss effect plays it from the game's random source, so its count and which of its spreads
    /// are zero fix how many draws it takes: change them and every later draw of a run moves.
    /// </summary>
    public static ParticleBurst ClashSparks() => Additive(new ParticleBurst
    {
        Count = 32,
        Lifetime = 0.22f,
        LifetimeSpread = 0.08f,
        Speed = 9f,
        SpeedSpread = 3f,
        Spread = 180f,
        Gravity = 14f,
        Drag = 2.5f,
        StartSize = 0.055f,
        EndSize = 0.012f,
        SizeSpread = 0.3f,
        StartColor = new Color(1f, 1f, 0.9f, 1f),
        EndColor = new Color(1f, 0.55f, 0.12f, 0f),
        Glow = 1f,
        Stretch = 0.03f,
    });

    /// <summary>A hot white ring where the player's blade bites: short, fast streaks round the contact.</summary>
    public static ParticleBurst BiteSparks() => Additive(new ParticleBurst
    {
        Count = 14,
        Lifetime = 0.13f,
        LifetimeSpread = 0.04f,
        Speed = 7f,
        SpeedSpread = 2f,
        Spread = 180f,
        Drag = 6f,
        StartSize = 0.05f,
        EndSize = 0.02f,
        StartColor = new Color(1f, 1f, 0.92f, 1f),
        EndColor = new Color(1f, 0.5f, 0.3f, 0f),
        Glow = 1f,
        Stretch = 0.025f,
    });

    private static ParticleBurst Additive(ParticleBurst burst)
    {
        burst.Material.Blend = BlendMode.Additive;
        return burst;
    }
}
