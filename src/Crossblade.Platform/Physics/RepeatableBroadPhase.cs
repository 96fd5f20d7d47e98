using System.Reflection;
using Jitter2;
using Crossblade.Platform.Maths;
using Jitter2.Collision;

namespace Crossblade.Platform.Physics;

/// <summary>
/// Jitter2's dynamic tree widens each moved proxy's box by a random share of its velocity, drawn
/// from a <see cref="Random"/> it makes without a seed, so every process gets other boxes. The boxes
/// decide when a pair is first seen and in what order the pairs are solved, and so, a few steps
/// later, where every piece of a cut body lands. Each world we make gets a fixed sequence instead.
/// </summary>
internal static class RepeatableBroadPhase
{
    private const string RandomField = "random";
    private const ulong Seed = 0x9E3779B97F4A7C15UL;

    private static readonly FieldInfo s_random = typeof(DynamicTree).GetField(RandomField, BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException(
            $"Jitter2's {nameof(DynamicTree)} no longer has its '{RandomField}' field: check how this version widens its boxes before the physics is trusted to repeat.");

    public static void Apply(World world) => s_random.SetValue(world.DynamicTree, new FixedSequenceRandom(Seed));

    /// <summary>Whether the world's tree draws from a fixed sequence (for the test that keeps this honest).</summary>
    public static bool IsApplied(World world) => s_random.GetValue(world.DynamicTree) is FixedSequenceRandom;
}
