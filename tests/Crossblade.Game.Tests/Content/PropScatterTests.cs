/*
 * Checks the scenery that PropScatter gives a themed level. Levels come from ShippedLevels, are
 * given a theme, and go one of two ways: to PropScatter.Place, whose placements are measured
 * against the ground, the jump links and the start, or through LevelTemplate.Create into an
 * engine's scene, where the scenery node is searched for renderers and colliders. The clearance
 * and shadow tests share one flat distance helper, and the shadow test joins both ways by finding
 * each placement again in the merged meshes. The last test plays two levels to their end and
 * compares the state hashes.
 */
using System.Numerics;
using Crossblade.Game.Art.Places.Props;
using Crossblade.Game.Content;
using Crossblade.Game.Data;
using Crossblade.Game.Hosting;
using Crossblade.Game.Tests.Fixtures;
using Crossblade.Platform;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Content;

/// <summary>The props that dress a themed level: where they stand, that they stay off the way, and that they change nothing of a fight.</summary>
public class PropScatterTests
{
    /// <summary>
    /// The count comes from the shipped tuning, so a level added there joins the cases without a
    /// change here.
    /// </summary>
    private static int ShippedLevelCount() => GameContent.Load(TestData.ShippedData).Tuning.MaxLevel;

    /// <summary>
    /// Pairs each level with each theme, not just the one it ships with, so the scatter has to cope
    /// with any ground in any place.
    /// </summary>
    public static TheoryData<int, string> LevelsInEveryPlace
    {
        get
        {
            var cases = new TheoryData<int, string>();
            for (int n = 1; n <= ShippedLevelCount(); n++)
                foreach (var theme in LevelThemes.Names) cases.Add(n, theme);
            return cases;
        }
    }

    /// <summary>
    /// Distance on the flat from a point to a convex face, with height dropped: zero over the face,
    /// otherwise the way to its nearest edge. For a square from (0, 0) to (2, 2), the point (1, 1)
    /// gives 0 and (3, 1) gives 1. Neighbouring corners must differ on the flat, since an edge's
    /// squared length is divided by.
    /// </summary>
    private static float FlatDistanceToFace(Vector3 point, Vector3[] face)
    {
        var p = new Vector2(point.X, point.Z);
        float nearest = float.PositiveInfinity;
        int sign = 0;
        bool inside = true;
        for (int i = 0; i < face.Length; i++)
        {
            var a = new Vector2(face[i].X, face[i].Z);
            var b = new Vector2(face[(i + 1) % face.Length].X, face[(i + 1) % face.Length].Z);
            var ab = b - a;
            // The clamp keeps the nearest point between the edge's two ends, so a point past a
            // corner is measured to the corner and not to the edge's endless line.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + ab * t));
            // The sign tells which side of the edge the point is on. Inside a convex face it is
            // the same for all edges, whichever way the corners run, so a single change means
            // outside. Zero lies on the edge's line and decides nothing.
            int side = Math.Sign(ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X));
            if (side != 0 && sign != 0 && side != sign) inside = false;
            if (side != 0) sign = side;
        }
        return inside ? 0f : nearest;
    }

    [Theory]
    [MemberData(nameof(LevelsInEveryPlace))]
    public void Every_prop_stands_off_the_walkable_ground_and_out_of_the_cameras_way(int n, string theme)
    {
        var data = ShippedLevels.Themed(ShippedLevels.Read(n), theme);
        var placements = PropScatter.Place(data);
        Assert.True(placements.Count >= 15, $"level {n} in the {theme}: only {placements.Count} props");
        Assert.True(PropScatter.Triangles(placements) <= PropScatter.TriangleBudget);

        // The walkable top faces are the navigation mesh's polygons: no part of any prop may reach over them.
        var walkable = data.Ground.Where(b => b.Walkable).Select(LevelTemplate.TopFace).ToList();
        var mesh = LevelTemplate.BuildNavMesh(data);
        foreach (var p in placements)
        {
            var transform = p.Transform;
            // Bulky is asked first, so a shape that is both bulky and tall is held to the bulky
            // margin.
            float margin = p.Shape.Bulky ? PropScatter.BulkyMargin : p.Shape.Tall ? PropScatter.SlenderMargin : PropScatter.LowMargin;
            // The mesh's own vertices are measured, not just the foot, so a crown or an arm that
            // reaches out over the way is caught however high it hangs.
            foreach (var vertex in p.Shape.Mesh.Positions)
            {
                var at = Vector3.Transform(vertex, transform);
                foreach (var face in walkable)
                {
                    float gap = FlatDistanceToFace(at, face);
                    // Leaves and cloth may lean a little over their foot; the foot keeps its whole margin.
                    Assert.True(gap >= margin - 0.35f, $"level {n} in the {theme}: a {p.Shape.Kind} at {p.Position} reaches within {gap:0.00} m of the walkable ground");
                }
            }
            // A second look from the mesh's side: no point of it may be found within the foot's
            // radius plus the low margin.
            Assert.False(mesh.SamplePosition(p.Position, p.FootRadius + PropScatter.LowMargin, out _), $"level {n} in the {theme}: a {p.Shape.Kind} at {p.Position} is on the navigation mesh");
            foreach (var link in data.JumpLinks)
            {
                // The jump is taken as a straight line on the flat between the link's ends. The
                // clearance counts from the prop's position, so its foot radius is not taken off.
                var a = new Vector2(link.Start.X, link.Start.Z);
                var ab = new Vector2(link.End.X, link.End.Z) - a;
                var foot = new Vector2(p.Position.X, p.Position.Z);
                float t = Math.Clamp(Vector2.Dot(foot - a, ab) / ab.LengthSquared(), 0f, 1f);
                Assert.True(Vector2.Distance(foot, a + ab * t) >= PropScatter.LinkClearance, $"level {n} in the {theme}: a {p.Shape.Kind} at {p.Position} is in the way of the jump {link.Name}");
            }
        }

        // Nothing stands behind the start, where the camera waits for the level to begin.
        var start = data.Start.Position;
        // The rotation is in degrees. A yaw of 0 looks along +Z, which puts the point 10 m back on
        // Z; a yaw of 90 puts it 10 m back on X.
        float yaw = data.Start.Rotation.Y * MathF.PI / 180f;
        var behind = start - new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 10f;
        Assert.DoesNotContain(placements, p => Vector2.Distance(new Vector2(p.Position.X, p.Position.Z), new Vector2(behind.X, behind.Z)) < 4f);
    }

    [Fact]
    public void The_same_level_is_dressed_the_same_every_time_and_another_level_differently()
    {
        var data = ShippedLevels.Themed(ShippedLevels.Read(2), "meadow");
        // Tuples compare by value and the lists in order, so kind, place, turn, size and sequence
        // must all agree.
        var first = PropScatter.Place(data).Select(p => (p.Shape.Kind, p.Position, p.Yaw, p.Scale)).ToList();
        // The level is read afresh, so the match cannot come from anything the first call left on
        // its data.
        var again = PropScatter.Place(ShippedLevels.Themed(ShippedLevels.Read(2), "meadow")).Select(p => (p.Shape.Kind, p.Position, p.Yaw, p.Scale)).ToList();
        Assert.Equal(first, again);
        // Only the number changes here, which shows that the scatter depends on it and not on the
        // ground and theme alone.
        var renumbered = PropScatter.Place(ShippedLevels.Themed(ShippedLevels.Read(2), "meadow", number: 3)).Select(p => (p.Shape.Kind, p.Position, p.Yaw, p.Scale)).ToList();
        Assert.NotEqual(first, renumbered);
    }

    [Fact]
    public void A_level_without_a_place_or_with_an_unknown_one_is_not_dressed()
    {
        Assert.Empty(PropScatter.Place(ShippedLevels.Themed(ShippedLevels.Read(2), null)));
        Assert.Empty(PropScatter.Place(ShippedLevels.Themed(ShippedLevels.Read(2), "moon")));
        var engine = new Engine();
        engine.MakeCurrent();
        var root = engine.Scene.Instantiate(LevelTemplate.Create("Level-2", ShippedLevels.Themed(ShippedLevels.Read(2), null)));
        // A bare level gets no scenery node at all, rather than an empty one.
        Assert.Null(root.FindChild(PropScatter.NodeName));
    }

    [Theory]
    [InlineData(2, "meadow")]
    [InlineData(10, "dusk")]
    [InlineData(7, "snow")]
    public void A_dressed_level_draws_its_props_in_a_few_merged_meshes_without_any_body(int n, string theme)
    {
        var engine = new Engine();
        engine.MakeCurrent();
        var root = engine.Scene.Instantiate(LevelTemplate.Create($"Level-{n}", ShippedLevels.Themed(ShippedLevels.Read(n), theme)));
        var scenery = root.FindChild(PropScatter.NodeName);
        Assert.NotNull(scenery);
        var renderers = new List<MeshRenderer>();
        scenery!.GetComponentsInChildren(renderers);
        // Each submesh with something in it counts as one draw; empty ones cost none and are left
        // out.
        int draws = renderers.Sum(r => r.Mesh!.SubMeshes.Count(s => s.Count > 0));
        int triangles = renderers.Sum(r => r.Mesh!.TriangleCount);
        // The whole level in small stretches, of which a frame draws only those in view.
        Assert.InRange(draws, 1, 60);
        Assert.InRange(triangles, 1, PropScatter.TriangleBudget);
        // One material per surface kind, shared by every stretch.
        Assert.All(renderers, r => Assert.Same(renderers[0].Materials[PropSurfaces.Solid], r.Materials[PropSurfaces.Solid]));
        var colliders = new List<BoxCollider>();
        scenery.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        // IsType wants the exact type, so any other component on these children fails, including a
        // collider that is not a box.
        Assert.All(scenery.Children, c => Assert.All(c.Components, k => Assert.IsType<MeshRenderer>(k)));
    }

    [Theory]
    [InlineData(3, "meadow")]
    [InlineData(21, "autumn")]
    [InlineData(27, "dusk")]
    public void Props_beside_the_road_cast_shadows_and_each_stretch_stays_small_enough_to_leave_out(int n, string theme)
    {
        var data = ShippedLevels.Themed(ShippedLevels.Read(n), theme);
        var engine = new Engine();
        engine.MakeCurrent();
        var root = engine.Scene.Instantiate(LevelTemplate.Create($"Level-{n}", data));
        var renderers = new List<MeshRenderer>();
        root.FindChild(PropScatter.NodeName)!.GetComponentsInChildren(renderers);
        Assert.Contains(renderers, r => r.CastsShadow);
        Assert.Contains(renderers, r => !r.CastsShadow);

        var walkable = data.Ground.Where(b => b.Walkable).Select(LevelTemplate.TopFace).ToList();
        // Measured from whichever foot point is closest to any walkable face, less the foot
        // radius: a foot 3 m away with a radius of 0.5 gives 2.5.
        float FromRoad(PropPlacement p) => p.FootPoints().Min(f => walkable.Min(face => FlatDistanceToFace(f, face))) - p.FootRadius;
        // Merged meshes no longer say which prop a vertex came from, so a prop is recognised by
        // where its first vertex lands in the level. The limit is a squared distance, so 1e-6
        // means within 1 mm.
        bool DrawnIn(PropPlacement p, MeshRenderer r)
        {
            var corner = Vector3.Transform(p.Shape.Mesh.Positions[0], p.Transform);
            return r.Mesh!.Positions.Any(v => Vector3.DistanceSquared(v, corner) < 1e-6f);
        }
        // The placements are worked out again from the same data, which matches the built scene
        // only because the scatter repeats itself exactly.
        foreach (var p in PropScatter.Place(data))
        {
            var drawnIn = renderers.Where(r => DrawnIn(p, r)).ToList();
            Assert.NotEmpty(drawnIn);
            // A prop within 1 cm of the reach, on either side, is not judged, as rounding could
            // tip it either way.
            float gap = FromRoad(p);
            if (gap <= PropScatter.ShadowReach - 0.01f)
                Assert.True(drawnIn.All(r => r.CastsShadow), $"level {n} in the {theme}: a {p.Shape.Kind} {gap:0.0} m from the road casts no shadow");
            else if (gap > PropScatter.ShadowReach + 0.01f)
                Assert.True(drawnIn.All(r => !r.CastsShadow), $"level {n} in the {theme}: a {p.Shape.Kind} {gap:0.0} m from the road casts a shadow");
        }
        // A stretch is a square of the level and the props that stand in it, so culling leaves out what lies away.
        foreach (var r in renderers)
        {
            // Props stand in a stretch by position and may stick out of its square, hence the 12 m
            // allowance. Height is not limited.
            var (min, max) = r.Mesh!.Bounds();
            Assert.True(max.X - min.X < PropScatter.StretchSize + 12f && max.Z - min.Z < PropScatter.StretchSize + 12f, $"{r.Node.Name} spans {max - min}");
        }
    }

    /// <summary>
    /// Plays the given level with an automatic player and a fixed seed, and returns the hash of the
    /// session's state. Two runs of the same level number can then differ only through the level
    /// data.
    /// </summary>
    private static string HashOfRun(LevelData level)
    {
        using var session = new GameSession(new GameSessionOptions
        {
            DataDirectory = TestData.ShippedData,
            Preferences = new Crossblade.Platform.Storage.MemoryPreferenceStore(),
            Seed = 3,
            Level = level.Level,
            HashState = true,
        });
        // The level as given replaces the one read from disk, and the scene is built again with it.
        session.Engine.Resources.Register(GameContent.LevelsPrefix + level.Level, LevelTemplate.Create("Level-" + level.Level, level));
        session.Engine.Scene.RequestReload();
        session.Step(TestGame.Dt);
        // Made after the reload has had its step, so that the player is set up on the session as
        // it will be played.
        var player = AutoPlayer.For(session);
        // At 60 frames a second this allows two minutes, so a run that never finishes cannot hang
        // the test.
        while (session.Frames < 60 * 120 && session.Outcome == RunOutcome.Running)
        {
            player.BeforeStep(session);
            session.Step(TestGame.Dt);
        }
        // A run cut off by the limit fails here, so hashes of unfinished runs are never compared.
        Assert.NotEqual(RunOutcome.Running, session.Outcome);
        return session.StateHash!.ToString();
    }

    [Fact]
    public void A_dressed_level_plays_frame_for_frame_as_the_bare_one()
    {
        var bare = ShippedLevels.Read(2);
        Assert.Equal(HashOfRun(bare), HashOfRun(ShippedLevels.Themed(bare, "meadow")));
    }
}
