/*
 * Reads the shipped level files and checks the rules that hold across them and within each. Two
 * tests walk all levels in number order, comparing hearts with the level before and gathering
 * places and jump motions. The third runs once per level and turns gates, spawn centres and the
 * finish into path lengths from the start over the navigation mesh, so that their order along the
 * way can be compared as plain numbers.
 */
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform.Navigation;

namespace Crossblade.Game.Tests.Content;

/// <summary>The shipped levels as a player meets them: every one reachable, waves and gates in the order they are walked, harder as they go.</summary>
public class ShippedLevelsTests
{
    // A gate this close behind the spawn centre of the wave before it could be walked through
    // before that wave's enemies have appeared, which would skip the wave.
    private const float GateClearance = 8f;

    private static int MaxLevel() => GameContent.Load(TestData.ShippedData).Tuning.MaxLevel;

    public static TheoryData<int> Levels
    {
        get
        {
            var data = new TheoryData<int>();
            for (int n = 1; n <= MaxLevel(); n++) data.Add(n);
            return data;
        }
    }

    [Fact]
    public void Thirty_levels_ship_and_each_carries_at_least_as_many_hearts_as_the_one_before()
    {
        Assert.Equal(30, MaxLevel());
        // Starting from 0 lets the first level pass; after that an equal count is allowed and only
        // a drop fails.
        int previous = 0;
        for (int n = 1; n <= MaxLevel(); n++)
        {
            // The data is copied into the game's own Level and Wave so that GetTotalEnemyHPInLevel
            // does the counting, and no second formula here can drift from it.
            var level = new Level();
            foreach (var w in ShippedLevels.Read(n).Waves)
            {
                var wave = new Wave();
                foreach (var i in w.Items) wave.waveItems.Add(new WaveItem { difficulty = i.Difficulty, count = i.Count });
                level.waves.Add(wave);
            }
            int hearts = level.GetTotalEnemyHPInLevel();
            Assert.True(hearts >= previous, $"level {n} has {hearts} hearts, fewer than the {previous} of level {n - 1}");
            previous = hearts;
        }
    }

    [Fact]
    public void The_levels_go_by_place_six_at_a_time_and_every_jump_motion_is_named_by_two_or_more()
    {
        var motions = new Dictionary<OffMeshLinkMoveMethod, List<int>>();
        for (int n = 1; n <= MaxLevel(); n++)
        {
            var data = ShippedLevels.Read(n);
            // Whole-number division: levels 1 to 6 give index 0, 7 to 12 give 1, and 30 gives 4.
            // The order of the names therefore matters.
            Assert.True(LevelThemes.Names[(n - 1) / 6] == data.Theme, $"level {n} is set in {data.Theme ?? "no place"}");
            if (data.JumpMotion is { } motion)
            {
                if (!motions.TryGetValue(motion, out var levels)) motions[motion] = levels = new List<int>();
                levels.Add(n);
                Assert.True(data.JumpLinks.Count > 0, $"level {n} names a jump motion but has no jump link");
            }
        }
        // Goes over the enum and not the dictionary's keys, so a motion that no level names fails
        // too: its missing list gives a null count, which is not >= 2.
        foreach (var motion in Enum.GetValues<OffMeshLinkMoveMethod>())
            Assert.True(motions.GetValueOrDefault(motion)?.Count >= 2, $"{motion} is named by levels {string.Join(", ", motions.GetValueOrDefault(motion) ?? new List<int>())}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_wave_that_waits_for_a_gate_has_one_on_the_way_between_the_wave_before_and_its_own_enemies(int n)
    {
        var data = ShippedLevels.Read(n);
        var mesh = LevelTemplate.BuildNavMesh(data);
        var path = new NavMeshPath();
        // Length of the walk from the start to a point, failing if there is none, so everything
        // measured is also proved reachable. The one path object is filled again by each call, so
        // only its length is kept.
        float Along(System.Numerics.Vector3 point)
        {
            Assert.True(mesh.CalculatePath(data.Start.Position, point, path), $"level {n}: {point} cannot be reached from the start");
            return path.Length;
        }
        // Names must be unique within a level, as ToDictionary throws on a repeat, and each wave
        // item must name one of them.
        var centres = data.SpawnCentres.ToDictionary(c => c.Name, c => Along(c.Position));
        var gates = data.Gates.Select(g => Along(g.Position)).ToList();
        float finish = Along(data.Finish!.Position);
        // Starts at 1 because the first wave has none before it to be measured from.
        for (int w = 1; w < data.Waves.Count; w++)
        {
            var wave = data.Waves[w];
            // Waves that start by themselves need no gate, and an empty one has no nearest centre:
            // Min would throw.
            if (wave.IsAutoStart || wave.Items.Count == 0) continue;
            // The farthest centre of the wave before, or 0, the start itself, if that wave is
            // empty.
            float before = data.Waves[w - 1].Items.Select(i => centres[i.SpawnUnitsCenter]).DefaultIfEmpty(0f).Max();
            float own = wave.Items.Min(i => centres[i.SpawnUnitsCenter]);
            // With the wave before at 20 and its own enemies at 40, a gate at 28 or 39 will do,
            // but one at 27 or 40 will not.
            Assert.True(gates.Any(g => g >= before + GateClearance && g < own),
                $"level {n}, wave {w}: no gate between {before:0} (+{GateClearance}) and {own:0} along the way; gates at {string.Join(", ", gates.Select(g => g.ToString("0")))}");
        }
        Assert.All(centres.Values, c => Assert.True(c < finish, $"level {n}: enemies spawn past the finish"));
    }
}
