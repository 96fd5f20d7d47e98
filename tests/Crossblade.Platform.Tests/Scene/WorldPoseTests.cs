/*
 * Checks that a node's cached world position, rotation, scale and matrix equal, bit for bit, the
 * values worked out anew from its local pose and its parents. Tree builds two small hierarchies in
 * a live scene. The tests fill the caches, change something, and call AssertFresh, which compares
 * the node's properties with Uncached, a recursive walk that reads only local values. One test
 * runs a table of single changes and another a long seeded mix of changes and reads. The last sets
 * world poses under parents that have just moved, and allows a small tolerance because those go
 * through a conversion to local values.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Crossblade.Platform.Maths;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Tests.Fixtures;

namespace Crossblade.Platform.Tests.Scene;

/// <summary>
/// A node's world pose is cached; after any change it must be the pose the parent chain gives when
/// walked afresh, to the bit, because the game's state hash and its recordings fold those floats.
/// </summary>
public class WorldPoseTests
{
    /// <summary>
    /// Two roots in a live scene, every local pose turned, moved and unevenly scaled:
    /// A → B → C → D with E beside C under B, and F → G.
    /// </summary>
    public sealed class Tree
    {
        public Tree()
        {
            Engine = TestEngine.Create();
            A = Make("A", null, new Vector3(1f, 2f, 3f), MathX.AngleAxis(30f, Vector3.UnitY), new Vector3(1f, 1f, 1f));
            B = Make("B", A, new Vector3(0.5f, 0f, -1f), MathX.AngleAxis(-45f, Vector3.UnitX), new Vector3(1f, 2f, 0.5f));
            C = Make("C", B, new Vector3(0f, 1.25f, 0.3f), MathX.AngleAxis(70f, Vector3.UnitZ), new Vector3(1.5f, 1f, 1f));
            D = Make("D", C, new Vector3(0.2f, -0.4f, 0.9f), MathX.AngleAxis(15f, Vector3.Normalize(new Vector3(1f, 1f, 0f))), Vector3.One);
            E = Make("E", B, new Vector3(-0.7f, 0.1f, 0f), MathX.AngleAxis(110f, Vector3.UnitY), new Vector3(0.8f, 0.8f, 0.8f));
            F = Make("F", null, new Vector3(-4f, 0f, 2f), MathX.AngleAxis(-20f, Vector3.UnitY), new Vector3(2f, 2f, 2f));
            G = Make("G", F, new Vector3(0f, 0.5f, 1f), MathX.AngleAxis(40f, Vector3.UnitX), new Vector3(1f, 0.5f, 1f));
            // Parents come before their children, so reading in this order fills each parent's
            // cache first.
            All = new[] { A, B, C, D, E, F, G };
        }

        public Engine Engine { get; }
        public Node A { get; }
        public Node B { get; }
        public Node C { get; }
        public Node D { get; }
        public Node E { get; }
        public Node F { get; }
        public Node G { get; }
        public Node[] All { get; }

        /// <summary>Reads every cached value, so a change afterwards has something to leave stale.</summary>
        public void ReadAll()
        {
            foreach (var n in All)
            {
                _ = n.Position;
                _ = n.Rotation;
                _ = n.LossyScale;
                _ = n.WorldMatrix;
            }
        }

        private Node Make(string name, Node? parent, Vector3 position, Quaternion rotation, Vector3 scale)
        {
            // The node gets its parent before its pose, so the values that follow are relative to
            // that parent.
            var n = Engine.Scene.CreateNode(name, parent);
            n.LocalPosition = position;
            n.LocalRotation = rotation;
            n.LocalScale = scale;
            return n;
        }
    }

    /// <summary>
    /// Each row is an action on a tree passed in, not on nodes of its own, so every case starts
    /// from a newly built tree and no change leaks into the next.
    /// </summary>
    public static TheoryData<string, Action<Tree>> Changes => new()
    {
        { "a grandparent moves", t => t.A.LocalPosition = new Vector3(-3f, 0.5f, 7f) },
        { "a grandparent turns", t => t.A.LocalRotation = MathX.AngleAxis(-80f, Vector3.UnitX) },
        { "a grandparent is scaled unevenly", t => t.A.LocalScale = new Vector3(0.5f, 3f, 1.25f) },
        { "a middle node is placed in the world", t => t.B.Position = new Vector3(4f, -1f, 0.5f) },
        { "a middle node is turned in the world", t => t.B.Rotation = MathX.AngleAxis(55f, Vector3.UnitZ) },
        { "a branch moves under another root, keeping its world pose", t => t.C.SetParent(t.G, keepWorldPose: true) },
        { "a branch moves under another root, keeping its local pose", t => t.C.SetParent(t.G, keepWorldPose: false) },
        { "a branch becomes a root", t => t.C.SetParent(null) },
        { "a root goes under a node of another tree", t => t.F.SetParent(t.D, keepWorldPose: false) },
        { "a branch moves under a node whose root has just moved", t =>
            {
                // G is now out of date and has not been read since. C must take its pose from
                // where G really is, not from the value G had cached.
                t.F.LocalPosition = new Vector3(9f, 9f, 9f);
                t.C.SetParent(t.G, keepWorldPose: false);
            } },
        { "a branch is switched off, its grandparent moves, and it comes back", t =>
            {
                // Being inactive must not cut the branch off from changes above it: C and D have
                // to notice that A moved while they were off.
                t.C.SetActive(false);
                t.A.LocalPosition = new Vector3(0f, -5f, 0f);
                t.C.SetActive(true);
            } },
        { "a grandparent moves twice with only its child read between", t =>
            {
                t.A.LocalPosition = new Vector3(2f, 2f, 2f);
                // This refreshes B but leaves C, D and E unread, so the second change meets a mix
                // of fresh and stale nodes below A.
                _ = t.B.Position;
                t.A.LocalRotation = MathX.AngleAxis(33f, Vector3.UnitZ);
            } },
        { "a leaf moves, then its grandparent", t =>
            {
                // D is already stale when B changes, while C between them is still fresh, so the
                // change has to reach C as well as D.
                t.D.LocalPosition = new Vector3(1f, 0f, 0f);
                t.B.LocalScale = new Vector3(2f, 2f, 2f);
            } },
        { "a middle node is destroyed at once", t => t.Engine.Scene.DestroyImmediate(t.B) },
        { "a middle node is destroyed at the end of the frame", t =>
            {
                // Destroy waits for the end of the frame, so the step is what carries it out
                // before the poses are compared.
                t.Engine.Scene.Destroy(t.B);
                t.Engine.Step(TestEngine.Frame);
            } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_every_cached_pose_is_the_pose_walked_afresh(string why, Action<Tree> change)
    {
        var tree = new Tree();
        // A cache that was never filled cannot be stale, so without this read the comparison would
        // pass even if the change invalidated nothing.
        tree.ReadAll();

        change(tree);

        // The nodes the change should not touch are compared as well, and so are destroyed ones,
        // against whatever parent they report afterwards.
        foreach (var node in tree.All) AssertFresh(node, why);
    }

    [Fact]
    public void Any_mix_of_changes_and_partial_reads_leaves_each_read_pose_as_walked_afresh()
    {
        var tree = new Tree();
        var nodes = tree.All;
        // The fixed seed repeats the same sequence on each run, so a step number in a failure
        // message can be reached again.
        var random = new Random(11);
        for (int step = 0; step < 3000; step++)
        {
            var node = nodes[random.Next(nodes.Length)];
            switch (random.Next(8))
            {
                case 0: node.LocalPosition = RandomVector(random, 3f); break;
                case 1: node.LocalRotation = RandomRotation(random); break;
                // The factors stay between 0.5 and 2, away from zero: under a parent scaled to
                // zero, a world position could not be turned back into a local one.
                case 2: node.LocalScale = new Vector3(Between(random, 0.5f, 2f), Between(random, 0.5f, 2f), Between(random, 0.5f, 2f)); break;
                case 3: node.Position = RandomVector(random, 5f); break;
                case 4: node.Rotation = RandomRotation(random); break;
                case 5:
                    var parent = random.Next(4) == 0 ? null : nodes[random.Next(nodes.Length)];
                    // A node may not go under itself or its own descendant. That would close a
                    // loop in the parent chain, and the walk in Uncached would never end.
                    if (parent == null || (parent != node && !parent.IsDescendantOf(node)))
                        node.SetParent(parent, keepWorldPose: random.Next(2) == 0);
                    break;
                case 6: node.SetActive(!node.ActiveSelf); break;
                // About one step in eight reads, and only a single node, so the others stay stale
                // through several changes before they are looked at.
                default: AssertFresh(node, $"step {step}"); break;
            }
        }
        foreach (var node in nodes) AssertFresh(node, "at the end");
    }

    [Fact]
    public void A_world_pose_set_or_kept_under_a_parent_that_has_just_moved_lands_where_it_was_asked()
    {
        var tree = new Tree();
        tree.ReadAll();
        var target = new Vector3(3f, 1f, -2f);
        var turn = MathX.AngleAxis(25f, Vector3.UnitY);

        tree.A.LocalPosition += new Vector3(5f, 0f, 0f);
        // The setter needs B's current world pose to find C's local position. With the pose B had
        // before A moved, C would land 5 too far along x, at (8, 1, -2).
        tree.C.Position = target;
        Assert.True(Vector3.Distance(target, tree.C.Position) < 1e-4f, $"placed at {tree.C.Position}, not {target}");

        tree.A.LocalRotation = MathX.AngleAxis(60f, Vector3.UnitX);
        tree.D.Rotation = turn;
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, tree.D.Rotation)) > 0.99999f, $"turned to {tree.D.Rotation}, not {turn}");

        tree.ReadAll();
        tree.B.LocalPosition += new Vector3(0f, 4f, 0f);
        // The expected position is taken without touching the properties, because reading
        // tree.D.Position here would refresh the very cache that SetParent has to cope with.
        var (before, _, _) = Uncached(tree.D);
        tree.D.SetParent(tree.G, keepWorldPose: true);

        Assert.True(Vector3.Distance(before, tree.D.Position) < 1e-4f, $"kept at {tree.D.Position}, not {before}");
    }

    private static void AssertFresh(Node node, string why)
    {
        var (position, rotation, scale) = Uncached(node);
        // System.Numerics multiplies row vectors, so the leftmost factor applies first: scale,
        // then turn, then move.
        var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Assert.True(SameBits(position, node.Position), $"{why}: {node.Name}'s position {node.Position} is not {position}");
        Assert.True(SameBits(rotation, node.Rotation), $"{why}: {node.Name}'s rotation {node.Rotation} is not {rotation}");
        Assert.True(SameBits(scale, node.LossyScale), $"{why}: {node.Name}'s scale {node.LossyScale} is not {scale}");
        Assert.True(SameBits(matrix, node.WorldMatrix), $"{why}: {node.Name}'s matrix {node.WorldMatrix} is not {matrix}");
    }

    // The world pose walked up the parent chain on every call, with the arithmetic the cache must
    // keep: position = parent position + the local position scaled by the parent's scale and turned
    // by its rotation; rotation = the normalised product; scale = the product.
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Uncached(Node node)
    {
        // A root's rotation is returned as it was set, without normalising, and the cached value
        // has to match that to the bit.
        if (node.Parent == null) return (node.LocalPosition, node.LocalRotation, node.LocalScale);
        var (position, rotation, scale) = Uncached(node.Parent);
        // Under a parent at (1, 0, 0), scaled by 2 and turned 90 degrees about z, a local (1, 0,
        // 0) is scaled to (2, 0, 0), turned to (0, 2, 0) and ends at (1, 2, 0).
        return (position + Vector3.Transform(node.LocalPosition * scale, rotation),
            Quaternion.Normalize(rotation * node.LocalRotation),
            scale * node.LocalScale);
    }

    /// <summary>
    /// Comparing bytes is stricter than ==: it tells 0 from -0 and accepts a NaN only if its bits
    /// are the same. It suits these types because they are made of floats alone, with no padding.
    /// </summary>
    private static bool SameBits<T>(T a, T b) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref b)));

    private static float Between(Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);

    private static Vector3 RandomVector(Random random, float size) =>
        new(Between(random, -size, size), Between(random, -size, size), Between(random, -size, size));

    /// <summary>
    /// The last component is at least 0.1, so the length is never zero and the normalising cannot
    /// divide by zero.
    /// </summary>
    private static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(Between(random, -1f, 1f), Between(random, -1f, 1f), Between(random, -1f, 1f), Between(random, 0.1f, 1f)));
}
