using System.Numerics;
using Crossblade.Game.Art.Places.Props;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// Dresses a themed level with its kit's props: along every edge of the walkable ground, low and
/// slender props close beside the road and bulky ones further off, each on the level's other ground
/// (never in the water below it), clear of the walkable ground, the jump links, the gates and the
/// level's own props, and out of the way behind the start where the camera waits. The scatter is
/// seeded by the level number alone, so a level always looks the same and no run's random draw
/// changes. The props are only for show: no colliders, merged into a few meshes per stretch of the level
/// with a sub-mesh per surface kind, so the whole dressing costs a few draws, the stretches out of
/// view are left out, and only the props beside the road draw into the shadow map.
/// </summary>
public static class PropScatter
{
    public const string NodeName = "Scenery";

    /// <summary>Most triangles the props of one level may add; past it the scatter is thinned.</summary>
    public const int TriangleBudget = 5000;

    /// <summary>Clearance between a low prop's foot and the walkable ground, in metres.</summary>
    public const float LowMargin = 0.8f;

    /// <summary>Clearance of a tall, slender prop (a torch, a banner): the camera passes near, never through.</summary>
    public const float SlenderMargin = 1.6f;

    /// <summary>
    /// Clearance of a bulky prop (a tree, a wall): the camera stands a few metres behind and above the
    /// player and swings to keep the enemy in the picture, so such props stay well off the road.
    /// </summary>
    public const float BulkyMargin = 4f;

    /// <summary>Clearance of any prop from a jump link's line, where the player flies over other ground.</summary>
    public const float LinkClearance = 3f;

    // The start's camera stands behind the player, further back while the level waits to start.
    private const float CameraBehindStart = 14f;
    private const float CameraCorridorHalfWidth = 4.5f;

    private const float EdgeStep = 4.2f;
    private const float NearChance = 0.6f, FarChance = 0.7f;
    private const float NearGapMin = 0.9f, NearGapMax = 2.2f;
    private const float FarGapMin = 4.3f, FarGapMax = 12f;
    private const float PropSpacing = 0.4f;

    // A prop stands on ground no further than this above or below the road beside it; lower is water.
    private const float GroundStep = 1.6f;

    /// <summary>The side of a stretch's square, in metres: small enough that most of a level's props lie out of view.</summary>
    public const float StretchSize = 35f;

    /// <summary>
    /// How far from the walkable ground a prop's foot may stand and still cast a shadow: the shadows
    /// that fall on and beside the road are the ones a player sees; further off they cost and show little.
    /// </summary>
    public const float ShadowReach = 6f;

    // Mixed into the level number so the scatter's sequence is its own, never one a run might draw.
    private const ulong ScatterSalt = 0x9C3F_2B1D_5E7A_4C61UL;

    /// <summary>Adds the level's props under <paramref name="root"/>; a level without a kit gets nothing.</summary>
    public static void Build(Node root, LevelData data)
    {
        var placements = Place(data);
        if (placements.Count == 0) return;
        var scenery = new Node(NodeName);
        scenery.SetParent(root, keepWorldPose: false);
        var materials = PropSurfaces.Materials();
        var walkable = new List<Vector3[]>();
        foreach (var b in data.Ground)
            if (b.Walkable) walkable.Add(LevelTemplate.TopFace(b));
        foreach (var (name, mesh, castsShadow) in Merge(placements, walkable))
        {
            var node = new Node(name);
            node.SetParent(scenery, keepWorldPose: false);
            var renderer = new MeshRenderer { Mesh = mesh, CastsShadow = castsShadow };
            // The stretches share their materials: one look per surface kind for the whole level.
            renderer.Materials.AddRange(materials);
            node.AddComponent(renderer);
        }
    }

    /// <summary>
    /// The props merged per stretch of the level (squares of ground, in a fixed order) into a mesh of
    /// those that cast shadows (within <see cref="ShadowReach"/> of <paramref name="walkable"/>, the
    /// walkable top faces) and one of the rest, each with one sub-mesh per <see cref="PropSurfaces"/> kind.
    /// </summary>
    public static List<(string Name, Mesh Mesh, bool CastsShadow)> Merge(IReadOnlyList<PropPlacement> placements, IReadOnlyList<Vector3[]> walkable)
    {
        var stretches = new SortedDictionary<(int X, int Z, bool Casts), Mesh>();
        foreach (var p in placements)
        {
            var key = ((int)MathF.Floor(p.Position.X / StretchSize), (int)MathF.Floor(p.Position.Z / StretchSize), NearRoad(p, walkable));
            if (!stretches.TryGetValue(key, out var mesh))
            {
                mesh = new Mesh($"Props {key.Item1},{key.Item2}");
                while (mesh.SubMeshes.Count < PropSurfaces.Count) mesh.SubMeshes.Add(new List<int>());
                stretches[key] = mesh;
            }
            MeshBuilder.Append(mesh, p.Shape.Mesh, p.Transform);
        }
        var result = new List<(string, Mesh, bool)>(stretches.Count);
        foreach (var (key, mesh) in stretches)
        {
            mesh.MarkChanged();
            result.Add(($"Stretch {key.X},{key.Z}{(key.Casts ? "" : " unshadowed")}", mesh, key.Casts));
        }
        return result;
    }

    /// <summary>Whether any part of the prop's foot comes within <see cref="ShadowReach"/> of the walkable ground.</summary>
    public static bool NearRoad(PropPlacement placement, IReadOnlyList<Vector3[]> walkable)
    {
        foreach (var foot in placement.FootPoints())
            foreach (var face in walkable)
                if (ScatterSite.DistanceToFace(foot, face) - placement.FootRadius <= ShadowReach) return true;
        return false;
    }

    /// <summary>Where the level's props stand, the same for the same level every time.</summary>
    public static List<PropPlacement> Place(LevelData data)
    {
        var placed = new List<PropPlacement>();
        var kit = PropKits.For(data.Theme);
        if (kit == null) return placed;
        var random = new FixedSequenceRandom(ScatterSalt ^ ((ulong)(uint)data.Level * 0x9E37_79B9_7F4A_7C15UL));
        var site = new ScatterSite(data);
        var shapes = new Dictionary<(PropKind, int), PropShape>();
        PropShape ShapeOf(PropKit.Entry entry, int variant)
        {
            if (!shapes.TryGetValue((entry.Kind, variant), out var shape))
                shapes[(entry.Kind, variant)] = shape = PropShapes.Build(entry.Kind, variant, kit.Palette);
            return shape;
        }

        foreach (var face in site.Walkable)
        {
            var centre = Centre(face);
            for (int i = 0; i < face.Length; i++)
            {
                var a = face[i];
                var b = face[(i + 1) % face.Length];
                var edge = Flat(b - a);
                float length = edge.Length();
                if (length < 0.5f) continue;
                var along = edge / length;
                var outward = new Vector3(along.Z, 0f, -along.X);
                if (Vector3.Dot(outward, Flat((a + b) / 2f - centre)) < 0f) outward = -outward;
                int samples = Math.Max(1, (int)(length / EdgeStep));
                for (int k = 0; k < samples; k++)
                {
                    for (int row = 0; row < 2; row++)
                    {
                        bool near = row == 0;
                        // Every draw is taken whether or not the prop fits, so one rejected prop
                        // does not shift the rest of the level's dressing.
                        float chance = random.NextSingle();
                        float t = (k + 0.5f + (random.NextSingle() - 0.5f) * 0.6f) / samples;
                        float gap = near ? Lerp(NearGapMin, NearGapMax, random.NextSingle()) : Lerp(FarGapMin, FarGapMax, random.NextSingle());
                        var entry = Pick(near ? kit.Near : kit.Far, random.NextSingle());
                        int variant = (int)(random.NextSingle() * entry.Variants) % entry.Variants;
                        float spin = random.NextSingle();
                        float size = random.NextSingle();
                        if (chance > (near ? NearChance : FarChance)) continue;
                        var shape = ShapeOf(entry, variant);
                        float scale = shape.HalfLength > 0f ? 1f : Lerp(0.85f, 1.2f, size);
                        var foot = Vector3.Lerp(a, b, t) + outward * (gap + shape.Radius * scale);
                        // Long props lie along the road; round ones face anywhere.
                        float yaw = shape.HalfLength > 0f
                            ? MathF.Atan2(-along.Z, along.X) + (spin - 0.5f) * 0.2f
                            : spin * MathF.PI * 2f;
                        float roadY = (a.Y + b.Y) / 2f;
                        var candidate = new PropPlacement(shape, foot, yaw, scale);
                        if (site.Fits(candidate, placed, roadY, out float groundY))
                            placed.Add(candidate with { Position = new Vector3(foot.X, groundY - 0.04f, foot.Z) });
                    }
                }
            }
        }
        Thin(placed, random);
        return placed;
    }

    public static int Triangles(IReadOnlyList<PropPlacement> placements)
    {
        int n = 0;
        foreach (var p in placements) n += p.Shape.Mesh.TriangleCount;
        return n;
    }

    // Drops props at random until the level keeps to its triangle budget.
    private static void Thin(List<PropPlacement> placed, Random random)
    {
        int triangles = Triangles(placed);
        while (triangles > TriangleBudget && placed.Count > 0)
        {
            int i = random.Next(placed.Count);
            triangles -= placed[i].Shape.Mesh.TriangleCount;
            placed.RemoveAt(i);
        }
    }

    private static PropKit.Entry Pick(PropKit.Entry[] entries, float draw)
    {
        int total = 0;
        foreach (var e in entries) total += e.Weight;
        float at = draw * total;
        foreach (var e in entries)
        {
            if (at < e.Weight) return e;
            at -= e.Weight;
        }
        return entries[^1];
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Centre(Vector3[] face)
    {
        var sum = Vector3.Zero;
        foreach (var p in face) sum += p;
        return sum / face.Length;
    }

    /// <summary>The ground a level offers its props, and what they must keep clear of.</summary>
    private sealed class ScatterSite
    {
        private readonly List<(Vector3[] Face, float Top)> _floors = new();
        private readonly List<(Vector3 From, Vector3 To, float Clearance)> _lanes = new();
        private readonly List<(Vector3 Centre, float Radius)> _taken = new();

        public ScatterSite(LevelData data)
        {
            foreach (var b in data.Ground)
            {
                var face = LevelTemplate.TopFace(b);
                if (b.Walkable) Walkable.Add(face);
                else _floors.Add((face, Centre(face).Y));
            }
            foreach (var l in data.JumpLinks) _lanes.Add((l.Start, l.End, LinkClearance));
            var start = data.Start.Position;
            float yaw = data.Start.Rotation.Y * MathF.PI / 180f;
            var heading = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            _lanes.Add((start, start - heading * CameraBehindStart, CameraCorridorHalfWidth));
            foreach (var p in data.Props)
                _taken.Add((p.Position, MathF.Sqrt(p.Size.X * p.Size.X + p.Size.Z * p.Size.Z) / 2f));
            foreach (var g in data.Gates) _taken.Add((g.Position, g.Size.X / 2f + 1f));
            if (data.Finish != null) _taken.Add((data.Finish.Position, data.Finish.Size.X / 2f + 1f));
        }

        public List<Vector3[]> Walkable { get; } = new();

        public bool Fits(PropPlacement candidate, List<PropPlacement> placed, float roadY, out float groundY)
        {
            groundY = 0f;
            var shape = candidate.Shape;
            float radius = candidate.FootRadius;
            float margin = shape.Bulky ? BulkyMargin : shape.Tall ? SlenderMargin : LowMargin;
            var feet = candidate.FootPoints();
            if (!GroundUnder(candidate.Position, roadY, out groundY)) return false;
            foreach (var foot in feet)
            {
                foreach (var face in Walkable)
                    if (DistanceToFace(foot, face) < radius + margin) return false;
                foreach (var (from, to, clearance) in _lanes)
                    if (DistanceToSegment(foot, from, to) < radius + clearance + (shape.Bulky ? 1f : 0f)) return false;
                foreach (var (centre, r) in _taken)
                    if (Vector2.Distance(Xz(foot), Xz(centre)) < radius + r + PropSpacing) return false;
                // The whole foot stands on the same ground, not half over the water.
                if (!GroundUnder(foot, roadY, out float y) || MathF.Abs(y - groundY) > 0.3f) return false;
            }
            foreach (var other in placed)
                if (Vector2.Distance(Xz(candidate.Position), Xz(other.Position)) < candidate.ReachRadius + other.ReachRadius + PropSpacing)
                    return false;
            return true;
        }

        // The top of the highest non-walkable ground under a point, if it is near the road's height.
        private bool GroundUnder(Vector3 point, float roadY, out float top)
        {
            top = float.NegativeInfinity;
            foreach (var (face, y) in _floors)
                if (y > top && DistanceToFace(point, face) <= 0f) top = y;
            return top > roadY - GroundStep && top < roadY + GroundStep;
        }

        private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

        /// <summary>How far a point lies from a convex face seen from above: 0 inside.</summary>
        public static float DistanceToFace(Vector3 point, Vector3[] face)
        {
            var p = Xz(point);
            bool inside = true;
            float nearest = float.PositiveInfinity;
            float winding = 0f;
            for (int i = 0; i < face.Length; i++)
            {
                var a = Xz(face[i]);
                var b = Xz(face[(i + 1) % face.Length]);
                winding += a.X * b.Y - b.X * a.Y;
            }
            for (int i = 0; i < face.Length; i++)
            {
                var a = Xz(face[i]);
                var b = Xz(face[(i + 1) % face.Length]);
                float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                if (cross * winding < 0f) inside = false;
                nearest = MathF.Min(nearest, DistanceToSegment(p, a, b));
            }
            return inside ? 0f : nearest;
        }

        private static float DistanceToSegment(Vector3 point, Vector3 from, Vector3 to) => DistanceToSegment(Xz(point), Xz(from), Xz(to));

        private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
            return Vector2.Distance(p, a + ab * t);
        }
    }
}
