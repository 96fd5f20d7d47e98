using System.Numerics;
using Crossblade.Game.Services;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// The game's four short effects, each a pooled template: a root node with a <see cref="ParticleBurst"/>
/// that plays on every spawn and an <see cref="ObjectLifecycleHelper"/> that hands the instance back
/// to its pool a little after the burst has died. Spawn them with
/// <c>ObjectPoolManager.Spawn(EffectTemplates.Hit, point, rotation)</c>; nothing else needs doing.
/// </summary>
/// <remarks>
/// Each property returns the same <see cref="Template"/> object for the life of the process, because
/// the pools tell templates apart by identity: the enemy, the swords and the tests all reach the same
/// pool through it. A template is only a description (each instance is built afresh), so one object
/// serves every engine and every scene. The looks are authored here rather than in the tuning file:
/// they are art, not balance.
/// </remarks>
internal static class EffectTemplates
{
    /// <summary>Seconds of real time an effect stays out after its longest-lived particle could have died.</summary>
    public const float ReturnMargin = 0.25f;

    private static readonly Template s_spawn = new("SpawnFX", () => Build("SpawnFX", SpawnPuff()));
    private static readonly Template s_hit = new("HitFX", () => Build("HitFX", HitSparks()));
    private static readonly Template s_miss = new("MissFX", () => Build("MissFX", ClashSparks()));
    private static readonly Template s_unitDestroyed = new("UnitDestroyedFX", () => Build("UnitDestroyedFX", Chips()));

    /// <summary>A soft upward puff of dust and light where an enemy appears (the enemy's spawn effect).</summary>
    public static Template Spawn => s_spawn;

    /// <summary>A burst of red sparks where an enemy's sword hits the player (the sword's hit effect).</summary>
    public static Template Hit => s_hit;

    /// <summary>Bright white-hot metal sparks where two blades clash, drawn additively (the sword's miss effect).</summary>
    public static Template Miss => s_miss;

    /// <summary>A spray of red and dark chips where a hit lands on an enemy (the unit's destroyed effect).</summary>
    public static Template UnitDestroyed => s_unitDestroyed;

    /// <summary>The four templates, in the order above.</summary>
    public static IReadOnlyList<Template> All { get; } = new[] { s_spawn, s_hit, s_miss, s_unitDestroyed };

    /// <summary>Seconds of real time after which an instance of an effect with this burst goes back to its pool.</summary>
    public static float ReturnTime(ParticleBurst burst) => burst.Lifetime + MathF.Abs(burst.LifetimeSpread) + ReturnMargin;

    private static Node Build(string name, ParticleBurst burst)
    {
        var root = new Node(name) { Tag = "Effect" };
        root.AddComponent(burst);
        root.AddComponent(new ObjectLifecycleHelper { returnToPoolAfterTime = ReturnTime(burst) });
        return root;
    }

    // Dust kicked up and a little light: slow, wide, drifting upward as it spreads and thins out.
    private static ParticleBurst SpawnPuff() => new()
    {
        Count = 26,
        Lifetime = 0.9f,
        LifetimeSpread = 0.25f,
        Speed = 1.6f,
        SpeedSpread = 0.6f,
        Direction = Vector3.UnitY,
        Spread = 75f,
        Gravity = -0.8f,
        Drag = 2.5f,
        StartRadius = 0.35f,
        StartSize = 0.35f,
        EndSize = 0.95f,
        SizeSpread = 0.3f,
        StartColor = new Color(1f, 0.95f, 0.82f, 0.75f),
        EndColor = new Color(0.86f, 0.8f, 0.72f, 0f),
        BrightnessSpread = 0.15f,
        Glow = 0.35f,
        Spin = 60f,
    };

    // The player is struck: a quick red spray all round, falling as it dies.
    private static ParticleBurst HitSparks() => new()
    {
        Count = 28,
        Lifetime = 0.45f,
        LifetimeSpread = 0.15f,
        Speed = 4f,
        SpeedSpread = 1.5f,
        Spread = 180f,
        Gravity = 9f,
        Drag = 1.5f,
        StartSize = 0.09f,
        EndSize = 0.02f,
        SizeSpread = 0.3f,
        StartColor = new Color(1f, 0.16f, 0.1f, 1f),
        EndColor = new Color(0.85f, 0.05f, 0.03f, 0f),
        BrightnessSpread = 0.2f,
        Glow = 0.45f,
        Stretch = 0.04f,
    };

    // Steel on steel; see the recipe.
    private static ParticleBurst ClashSparks() => Art.SparkRecipes.ClashSparks();

    // Solid red and dark pieces knocked off the enemy, tumbling and falling; the effect's node is
    // turned by the impact, so the spray leans with the blow.
    private static ParticleBurst Chips() => new()
    {
        Count = 22,
        Lifetime = 0.7f,
        LifetimeSpread = 0.2f,
        Speed = 3.2f,
        SpeedSpread = 1.2f,
        Direction = Vector3.UnitY,
        Spread = 110f,
        Gravity = 9.8f,
        Drag = 0.5f,
        StartSize = 0.09f,
        EndSize = 0.05f,
        SizeSpread = 0.4f,
        StartColor = new Color(0.8f, 0.08f, 0.06f, 1f),
        EndColor = new Color(0.25f, 0.02f, 0.02f, 0f),
        BrightnessSpread = 0.7f,
        SoftEdges = false,
        Spin = 540f,
    };
}
