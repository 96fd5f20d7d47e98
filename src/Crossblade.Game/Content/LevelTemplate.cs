using System.Numerics;
using Crossblade.Game.Art.Places;
using Crossblade.Game.Art.Places.Props;
using Crossblade.Game.Flow;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Navigation;
using Crossblade.Platform.Physics;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Content;

/// <summary>
/// Turns a level file into a template: the Level component, its points, ground, gates, finish and
/// jump links, and the navigation mesh that <see cref="LevelNavigation"/> hands over when the
/// level is instantiated. Each instance gets a mesh of its own, whose links carry that instance's
/// "JumpLinks/&lt;name&gt;/Start" and ".../End" nodes. Levels are built at the world's origin, so the
/// mesh is in the level's own coordinates.
/// </summary>
public static class LevelTemplate
{
    public const string GateLayer = "Gate";
    public const string FinishLayer = "Finish";
    public const string JumpLinksNode = "JumpLinks";

    private static readonly Color GatePost = new(0.93f, 0.91f, 0.86f);
    private static readonly Color GateBanner = new(0.2f, 0.5f, 0.92f);
    private static readonly Color FinishPost = new(0.98f, 0.8f, 0.2f);

    public static Template Create(string name, LevelData data) => new(name, () => Build(name, data));

    private static Node Build(string name, LevelData data)
    {
        var root = new Node(name);
        var start = Point(root, data.Start);
        var reach = Point(root, data.ReachTarget);
        var centres = Child(root, "SpawnCentres");
        var byName = new Dictionary<string, Node>(StringComparer.Ordinal);
        foreach (var c in data.SpawnCentres) byName[c.Name] = Point(centres, c);

        var level = new Level
        {
            level = data.Level,
            playerLevelStartPoint = start,
            playerLevelReachTargetPoint = reach,
            jumpMotion = data.JumpMotion,
        };
        foreach (var w in data.Waves)
        {
            var wave = new Wave { isAutoStart = w.IsAutoStart };
            foreach (var i in w.Items)
            {
                wave.waveItems.Add(new WaveItem
                {
                    difficulty = i.Difficulty,
                    count = i.Count,
                    spawnUnitsCenter = byName.GetValueOrDefault(i.SpawnUnitsCenter),
                    waveItemStartDelay = i.WaveItemStartDelay,
                    minSpawnDelayBetweenUnits = i.MinSpawnDelayBetweenUnits,
                    maxSpawnDelayBetweenUnits = i.MaxSpawnDelayBetweenUnits,
                    dontMove = i.DontMove,
                });
            }
            level.waves.Add(wave);
        }
        root.AddComponent(level);

        // A themed level paints its ground, road and water and brings its own sky and sun; one
        // without a theme (or with a name that is no place) keeps the plain coloured blocks.
        var look = PlaceLooks.Find(data.Theme);
        var ground = Child(root, "Ground");
        float waterBelow = WaterLevel(data);
        // The painted blocks draw together, a few meshes for the whole ground; each block keeps its collider.
        var painted = look != null ? new GroundSurfaces() : null;
        foreach (var b in data.Ground)
        {
            var node = Block(ground, b, solid: true, drawn: painted == null);
            painted?.Add(b.Size, node.LocalPosition, node.LocalRotation, Surface(b, waterBelow), b.Name);
        }
        if (look != null)
        {
            painted!.Build(ground, look);
            Place(root, look);
        }
        var props = Child(root, "Props");
        // In a themed place the level's own props take the place's stone, wood and leaf colours.
        var palette = PropKits.For(data.Theme)?.Palette;
        // In a themed place they draw together too, a few meshes for all of them.
        var plain = look != null ? new PlainBlockMeshes() : null;
        foreach (var b in data.Props)
        {
            var block = palette == null ? b : b with { Color = palette.ForBlock(b.Name, b.Color) };
            var node = Block(props, block, solid: true, drawn: plain == null);
            plain?.Add(block.Size, node.LocalPosition, node.LocalRotation, block.Color);
        }
        plain?.Build(props);

        var gates = Child(root, "Gates");
        foreach (var g in data.Gates) Gate(gates, g);
        if (data.Finish != null) Finish(root, data.Finish);
        PropScatter.Build(root, data);

        var jumpLinks = Child(root, JumpLinksNode);
        var ends = new List<(Node Start, Node End)>();
        foreach (var l in data.JumpLinks)
        {
            var link = Child(jumpLinks, l.Name);
            var startNode = Child(link, "Start");
            startNode.LocalPosition = l.Start;
            var endNode = Child(link, "End");
            endNode.LocalPosition = l.End;
            ends.Add((startNode, endNode));
        }
        root.AddComponent(new LevelNavigation { Mesh = BuildNavMesh(data, ends) });
        return root;
    }

    /// <summary>
    /// The level's navigation mesh: the top face of every walkable ground block, and the jump links
    /// (with their end nodes, when given: one pair per link, in order).
    /// </summary>
    public static NavMesh BuildNavMesh(LevelData data, IReadOnlyList<(Node Start, Node End)>? linkNodes = null)
    {
        var nav = new NavMeshData();
        foreach (var b in data.Ground)
            if (b.Walkable) nav.AddPolygon(TopFace(b));
        for (int i = 0; i < data.JumpLinks.Count; i++)
        {
            var l = data.JumpLinks[i];
            var nodes = linkNodes != null && i < linkNodes.Count ? linkNodes[i] : default;
            nav.AddLink(new OffMeshLink(l.Start, l.End, l.Bidirectional, nodes.Start, nodes.End, l.Name));
        }
        return new NavMesh(nav);
    }

    /// <summary>
    /// The four corners of a block's top face in world space, counter-clockwise seen from above: of
    /// the six faces of the turned block, the one that faces most nearly up.
    /// </summary>
    public static Vector3[] TopFace(BlockData block)
    {
        var rotation = EulerDegrees(block.Rotation);
        var half = block.Size / 2f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        int axis = 0;
        float sign = 1f, up = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            float y = Vector3.Transform(axes[i], rotation).Y;
            if (MathF.Abs(y) > up)
            {
                up = MathF.Abs(y);
                axis = i;
                sign = y >= 0f ? 1f : -1f;
            }
        }
        var normal = axes[axis] * sign * half;
        var u = axes[(axis + 1) % 3] * half;
        var v = axes[(axis + 2) % 3] * half;
        var face = new[]
        {
            normal - u - v,
            normal + u - v,
            normal + u + v,
            normal - u + v,
        };
        for (int i = 0; i < face.Length; i++) face[i] = block.Position + Vector3.Transform(face[i], rotation);
        // Counter-clockwise seen from above has a positive area in these terms.
        float area = 0f;
        for (int i = 0; i < face.Length; i++)
        {
            var a = face[i];
            var b = face[(i + 1) % face.Length];
            area += a.Z * b.X - a.X * b.Z;
        }
        if (area < 0f) Array.Reverse(face);
        return face;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.SetParent(parent, keepWorldPose: false);
        return node;
    }

    private static Node Point(Node parent, PointData p)
    {
        var node = Child(parent, p.Name);
        node.LocalPosition = p.Position;
        node.LocalRotation = EulerDegrees(p.Rotation);
        return node;
    }

    private static Quaternion EulerDegrees(Vector3 degrees) => Quaternion.CreateFromYawPitchRoll(
        degrees.Y * MathF.PI / 180f, degrees.X * MathF.PI / 180f, degrees.Z * MathF.PI / 180f);

    private static Node Block(Node parent, BlockData b, bool solid, bool drawn = true)
    {
        var node = Child(parent, b.Name);
        node.LocalPosition = b.Position;
        node.LocalRotation = EulerDegrees(b.Rotation);
        if (drawn) Shape(node, b.Size, b.Color);
        if (solid) node.AddComponent(new BoxCollider { Size = b.Size });
        return node;
    }

    /// <summary>
    /// Below this height a block that is not walkable lies under the level: the water the jumps
    /// cross. A metre under the lowest road top, so banks a little below the road stay ground.
    /// </summary>
    private static float WaterLevel(LevelData data)
    {
        float lowest = float.PositiveInfinity;
        foreach (var b in data.Ground)
            if (b.Walkable) lowest = MathF.Min(lowest, TopHeight(b));
        return float.IsPositiveInfinity(lowest) ? float.NegativeInfinity : lowest - 1f;
    }

    private static float TopHeight(BlockData b)
    {
        float top = float.NegativeInfinity;
        foreach (var corner in TopFace(b)) top = MathF.Max(top, corner.Y);
        return top;
    }

    /// <summary>The road is what is walked on; what lies well below it is water; the rest is ground.</summary>
    private static PlaceSurface Surface(BlockData b, float waterBelow) =>
        b.Walkable ? PlaceSurface.Road : TopHeight(b) < waterBelow ? PlaceSurface.Water : PlaceSurface.Ground;

    /// <summary>The place's sky and its own sun, which stands in for the scene's while the level is there.</summary>
    private static void Place(Node root, PlaceLook look)
    {
        var place = Child(root, "Place");
        var sky = new Sky();
        PlaceBlocks.Apply(look, sky);
        place.AddComponent(sky);
        var sunNode = Child(place, "Sun");
        sunNode.LocalRotation = MathX.LookRotation(PlaceBlocks.LightTravel(look), Vector3.UnitY);
        var sun = new DirectionalLight();
        PlaceBlocks.Apply(look, sun);
        sunNode.AddComponent(sun);
        root.AddComponent(new LevelPlace { Sun = sun });
    }

    private static void Shape(Node node, Vector3 size, Color color)
    {
        var renderer = new MeshRenderer { Mesh = MeshBuilder.Box(size) };
        renderer.Materials.Add(new Material(node.Name, color));
        node.AddComponent(renderer);
    }

    private static Node Piece(Node parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var node = Child(parent, name);
        node.LocalPosition = position;
        Shape(node, size, color);
        return node;
    }

    // A trigger volume the player walks through, on its layer, under an arch at its sides. The arch
    // is only for show: the trigger is all the game feels of it.
    private static Node Arch(Node parent, VolumeData v, string layer, Mesh arch, List<Material> materials)
    {
        var node = Child(parent, v.Name);
        node.Layer = layer;
        node.LocalPosition = v.Position;
        node.LocalRotation = EulerDegrees(new Vector3(0, v.RotationY, 0));
        node.AddComponent(new BoxCollider { Size = v.Size, Center = new Vector3(0, v.Size.Y / 2f, 0), IsTrigger = true });
        var look = Child(node, "Arch");
        var renderer = new MeshRenderer { Mesh = arch };
        renderer.Materials.AddRange(materials);
        look.AddComponent(renderer);
        return node;
    }

    private static void Gate(Node parent, VolumeData g)
    {
        var arch = ArchShapes.Build(g.Size.X, g.Size.Y, GatePost, GateBanner, clothDrop: 0.55f, clothWidth: g.Size.X * 0.6f);
        Arch(parent, g, GateLayer, arch, PropSurfaces.Materials());
    }

    private static void Finish(Node parent, VolumeData f)
    {
        var arch = ArchShapes.Build(f.Size.X, f.Size.Y, FinishPost, Color.White, clothDrop: 0.8f, clothWidth: f.Size.X);
        var materials = PropSurfaces.Materials();
        materials[PropSurfaces.Cloth].Picture = Checker(16, 2);
        var node = Arch(parent, f, FinishLayer, arch, materials);
        var line = Piece(node, "Line", new Vector3(0, 0.02f, 0), new Vector3(f.Size.X, 0.04f, 1.2f), Color.White);
        line.GetComponent<MeshRenderer>()!.Materials[0].Picture = Checker(16, 2);
    }

    /// <summary>A black-and-white chequer, <paramref name="columns"/> by <paramref name="rows"/> squares.</summary>
    private static Picture Checker(int columns, int rows)
    {
        const int cell = 8;
        var picture = new Picture("Chequer", columns * cell, rows * cell);
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
                picture.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? new Color(0.08f, 0.08f, 0.1f) : Color.White);
        picture.MarkChanged();
        return picture;
    }
}
