/*
 * Exercises the static pooling calls through a real engine, scene and clock, reading the
 * registry's lists to see which nodes are parked and which are handed out. Each test starts
 * without a registry; the first Spawn or New makes one unless the scene already has one. Templates
 * build nodes carrying a Probe, which records what the pool did to them and at what moment. Timed
 * returns are driven by stepping the engine a fixed number of frames, so their outcome depends on
 * frame counts and not on the wall clock.
 */
using System.Numerics;
using Crossblade.Game.Services;
using Crossblade.Platform;
using Crossblade.Platform.Diagnostics;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Tests.Services;

/// <summary>The pool registry: reuse order, filling, returns, delayed returns and scene reloads.</summary>
public class ObjectPoolManagerTests
{
    /// <summary>
    /// Frame counts in the tests follow from this step: 60 frames make one second, so a wait of 2 s
    /// ends on frame 120 at normal speed.
    /// </summary>
    private const float Dt = 1f / 60f;

    private readonly DebugLog _log = new();
    private readonly Engine _engine;
    private readonly Template _effect;

    public ObjectPoolManagerTests()
    {
        // The registry is held in a static field that outlives a test, so it is cleared before the
        // new engine is made; otherwise a pool from the last test's scene could be picked up.
        ObjectPoolManager.instance = null;
        _engine = new Engine(new EngineOptions { Log = _log });
        _effect = ProbeTemplate("Effect");
    }

    /// <summary>Records what the pool does to an instance, and where the instance was at the time.</summary>
    private sealed class Probe : Component
    {
        public int created;
        public int enabled;
        public int disabled;
        /// <summary>
        /// Taken inside OnEnable, so a pool that activated a node first and placed it afterwards
        /// would leave the old position here.
        /// </summary>
        public Vector3 positionAtEnable;
        public Node? parentAtDisable;

        protected override void OnCreate() => created++;

        protected override void OnEnable()
        {
            enabled++;
            positionAtEnable = Node.Position;
        }

        protected override void OnDisable()
        {
            disabled++;
            // Taken at the moment of disabling, which tells whether the node was moved under the
            // registry before or after it was switched off.
            parentAtDisable = Node.Parent;
        }
    }

    /// <summary>
    /// The factory builds a new node at each call. A negative returnAfter leaves the lifecycle
    /// helper out, while 0 would still add one.
    /// </summary>
    private static Template ProbeTemplate(string name, float returnAfter = -1f) => new(name, () =>
    {
        var node = new Node(name);
        node.AddComponent<Probe>();
        if (returnAfter >= 0f) node.AddComponent(new ObjectLifecycleHelper { returnToPoolAfterTime = returnAfter });
        return node;
    });

    /// <summary>
    /// The pool ID is used as an index into poolList. The registry must exist already, so call this
    /// only after a Spawn or New, or with an authored registry in the scene.
    /// </summary>
    private Pool PoolOf(Template template) => ObjectPoolManager.instance!.poolList[ObjectPoolManager.instance.GetPoolID(template)];

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) _engine.Step(Dt);
    }

    [Fact]
    public void The_first_spawn_makes_the_registry_and_a_pool_of_two_with_one_parked()
    {
        var position = new Vector3(1, 2, 3);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var spawned = ObjectPoolManager.Spawn(_effect, position, rotation)!;

        var registry = ObjectPoolManager.GetOPMTransform()!;
        Assert.Equal("ObjectPoolManager", registry.Name);
        Assert.Null(registry.Parent);
        Assert.Same(registry, ObjectPoolManager.instance!.Node);

        var pool = PoolOf(_effect);
        // A new pool is filled with two instances: one goes to the caller and one stays parked.
        Assert.Equal(2, pool.GetTotalObjectCount());
        Assert.Equal(new[] { spawned }, pool.activeList);
        var parked = Assert.Single(pool.inactiveList);
        Assert.NotSame(spawned, parked);

        Assert.True(spawned.ActiveInHierarchy);
        Assert.Null(spawned.Parent);
        Assert.Equal(position, spawned.Position);
        // Rotations are compared by dot product, which is close to 1 for equal unit quaternions,
        // so rounding does not fail the test.
        Assert.True(Quaternion.Dot(rotation, spawned.Rotation) > 0.9999f);
        Assert.Equal(position, spawned.GetComponent<Probe>()!.positionAtEnable);

        // Parked as the pool was filled: made active as authored, so created and enabled once, then put away.
        Assert.False(parked.ActiveSelf);
        Assert.Same(registry, parked.Parent);
        var probe = parked.GetComponent<Probe>()!;
        Assert.Equal((1, 1, 1), (probe.created, probe.enabled, probe.disabled));
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(3, 0, 3)]
    [InlineData(5, 0, 5)]
    public void Spawns_without_returns_use_the_parked_instance_then_make_new_ones(int spawns, int parked, int handedOut)
    {
        // The first spawn leaves one parked, the second takes it, and from the third on a new
        // instance is made each time. Five spawns therefore end with none parked and five handed
        // out.
        for (int i = 0; i < spawns; i++) ObjectPoolManager.Spawn(_effect);
        var pool = PoolOf(_effect);
        Assert.Equal(parked, pool.inactiveList.Count);
        Assert.Equal(handedOut, pool.activeList.Count);
        // Counting distinct nodes shows that no instance was handed out twice.
        Assert.Equal(spawns, pool.activeList.Distinct().Count());
        Assert.Single(ObjectPoolManager.instance!.poolList);
    }

    [Fact]
    public void Returned_instances_are_reused_first_parked_first_and_put_away_where_they_were_used()
    {
        var holder = _engine.Scene.CreateNode("Holder");
        var a = ObjectPoolManager.Spawn(_effect)!;
        var b = ObjectPoolManager.Spawn(_effect)!;
        var c = ObjectPoolManager.Spawn(_effect)!;
        a.SetParent(holder);

        ObjectPoolManager.Unspawn(a);
        ObjectPoolManager.Unspawn(b);

        // Disabled while still under its user, and only then moved under the registry.
        Assert.Same(holder, a.GetComponent<Probe>()!.parentAtDisable);
        Assert.Same(ObjectPoolManager.GetOPMTransform(), a.Parent);
        // The spare made by the first spawn is already in use as b, so the list holds just the two
        // returned nodes, in the order of their return.
        Assert.Equal(new[] { a, b }, PoolOf(_effect).inactiveList);
        Assert.Equal(new[] { c }, PoolOf(_effect).activeList);

        var at = new Vector3(0, 0, 9);
        Assert.Same(a, ObjectPoolManager.Spawn(_effect, at, Quaternion.Identity));
        Assert.Null(a.Parent);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(at, a.GetComponent<Probe>()!.positionAtEnable); // enabled at the new pose
        Assert.Same(b, ObjectPoolManager.Spawn(_effect));
        // Both spawns were served from parked nodes, so the total is still the three made at the
        // start.
        Assert.Equal(3, PoolOf(_effect).GetTotalObjectCount());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(2, 3)]
    [InlineData(3, 3)]
    [InlineData(1000, 1000)]
    [InlineData(1001, 3)]
    public void New_fills_a_pool_up_to_the_count_unless_it_is_above_the_cap(int count, int total)
    {
        var other = ProbeTemplate("Other");
        // This takes pool ID 0, so the pool of _effect gets ID 1, the value New has to return
        // below.
        ObjectPoolManager.Spawn(other);
        for (int i = 0; i < 3; i++) ObjectPoolManager.Spawn(_effect);

        // Three instances exist by now, all handed out. A count of 5 adds two parked ones and 1000
        // adds 997, while 2 and 3 are met already. 1001 is over the cap and adds nothing, yet the
        // call still returns the pool's ID.
        Assert.Equal(1, ObjectPoolManager.New(_effect, count));
        var pool = PoolOf(_effect);
        Assert.Equal(total, pool.GetTotalObjectCount());
        Assert.Equal(3, pool.activeList.Count);
        Assert.All(pool.inactiveList, n => Assert.False(n.ActiveSelf));
    }

    [Fact]
    public void New_on_an_unknown_template_makes_its_pool_with_that_many_parked()
    {
        ObjectPoolManager.Spawn(_effect);
        var fresh = ProbeTemplate("Fresh");
        Assert.Equal(1, ObjectPoolManager.New(fresh, 4));
        Assert.Equal(4, PoolOf(fresh).inactiveList.Count);
        // A count over the cap leaves the existing pool at four instead of filling it to the cap.
        Assert.Equal(1, ObjectPoolManager.New(fresh, 1001));
        Assert.Equal(4, PoolOf(fresh).GetTotalObjectCount());
    }

    [Fact]
    public void Pools_are_keyed_by_the_template_object_and_the_node_overloads_use_an_instance_s_template()
    {
        var lookalike = ProbeTemplate("Effect"); // same name and contents, another template
        var first = ObjectPoolManager.Spawn(_effect)!;
        // A node given in place of a template stands for the template it was made from, so this
        // spawn comes from the same pool as first.
        var fromNode = ObjectPoolManager.Spawn(first, Vector3.One, Quaternion.Identity)!;
        var probe = ObjectPoolManager.Spawn<Probe>(_effect);
        ObjectPoolManager.Spawn(lookalike);

        Assert.Equal(2, ObjectPoolManager.instance!.poolList.Count);
        Assert.Same(_effect, fromNode.SourceTemplate);
        Assert.Equal(Vector3.One, fromNode.Position);
        Assert.NotNull(probe);
        Assert.Equal(3, PoolOf(_effect).activeList.Count);
        // The count covers handed-out instances too: with three in use, asking for 4 parks just
        // one more.
        Assert.Equal(0, ObjectPoolManager.New(first, 4));
        Assert.Equal(4, PoolOf(_effect).GetTotalObjectCount());

        ObjectPoolManager.Unspawn(probe);
        // The component overload returns the node that carries the component, and returned nodes
        // join the end of the parked list.
        Assert.Same(probe!.Node, PoolOf(_effect).inactiveList[^1]);
    }

    [Fact]
    public void An_absent_template_yields_nothing_and_one_log_line_per_call()
    {
        // The cast picks the overload, since a bare null would fit both the template and the node
        // version.
        Assert.Null(ObjectPoolManager.Spawn((Template?)null, Vector3.One, Quaternion.Identity));
        Assert.Null(ObjectPoolManager.Spawn((Template?)null));
        // A node created directly in the scene has no source template, so it counts as an absent
        // one.
        Assert.Null(ObjectPoolManager.Spawn(_engine.Scene.CreateNode("Not from a template")));
        Assert.Null(ObjectPoolManager.Spawn((Node?)null));
        Assert.Null(ObjectPoolManager.Spawn<Probe>(null));
        Assert.Equal(-1, ObjectPoolManager.New((Template?)null, 3));

        // Five spawns and one New were refused, with one line for each.
        Assert.Equal(6, _log.Lines.Count(l => l == "NullReferenceException: obj unspecified"));
        Assert.Empty(ObjectPoolManager.instance!.poolList);
        Assert.NotNull(ObjectPoolManager.GetOPMTransform()); // the registry is made all the same
    }

    [Fact]
    public void Returning_an_instance_no_pool_handed_out_destroys_it()
    {
        ObjectPoolManager.Spawn(_effect);
        var authored = _engine.Scene.CreateNode("Authored effect");
        // This node has the same template as the pool but was made by the scene, so it shows that
        // membership of the pool decides, and not the template.
        var fromTemplateButNotPool = _engine.Scene.Instantiate(_effect);

        ObjectPoolManager.Unspawn(authored);
        ObjectPoolManager.Unspawn(fromTemplateButNotPool);
        // A frame is run before the checks, so they hold even if destruction is put off to the end
        // of a step.
        Run(1);

        Assert.False(authored.IsAlive);
        Assert.False(fromTemplateButNotPool.IsAlive);
        Assert.Equal(2, PoolOf(_effect).GetTotalObjectCount());
    }

    [Fact]
    public void Returning_an_instance_that_is_already_parked_is_ignored_with_one_log_line()
    {
        var a = ObjectPoolManager.Spawn(_effect)!;
        ObjectPoolManager.Unspawn(a);
        ObjectPoolManager.Unspawn(a);
        Run(1);

        Assert.True(a.IsAlive);
        // The spare from the first spawn is parked as well, so the count looks for a alone: a
        // second entry would let two callers receive the same node.
        Assert.Equal(1, PoolOf(_effect).inactiveList.Count(n => n == a));
        Assert.Single(_log.Lines, l => l.Contains("already parked"));

        // Still handed out once only.
        var first = ObjectPoolManager.Spawn(_effect);
        var second = ObjectPoolManager.Spawn(_effect);
        var third = ObjectPoolManager.Spawn(_effect);
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        // The parked list is the spare and then a, so a comes out by the second spawn and the
        // third has to make a new node.
        Assert.Contains(a, new[] { first, second });
    }

    [Fact]
    public void A_parked_instance_destroyed_meanwhile_is_never_handed_out()
    {
        var out1 = ObjectPoolManager.Spawn(_effect)!;
        var parked = PoolOf(_effect).inactiveList[0];
        // The node is destroyed behind the pool's back and its entry is still in the parked list
        // when the next spawn looks there.
        _engine.Scene.DestroyImmediate(parked);

        var next = ObjectPoolManager.Spawn(_effect)!;

        Assert.True(next.IsAlive);
        Assert.True(next.ActiveInHierarchy);
        Assert.NotSame(out1, next);
        Assert.DoesNotContain(parked, PoolOf(_effect).inactiveList);
        Assert.DoesNotContain(parked, PoolOf(_effect).activeList);

        // A handed-out instance destroyed by its user leaves the pool when it is returned.
        _engine.Scene.DestroyImmediate(out1);
        // Returning a dead node must drop its entry from the active list without parking it, or a
        // later spawn would find it.
        ObjectPoolManager.Unspawn(out1);
        Assert.Equal(new[] { next }, PoolOf(_effect).activeList);
        Assert.Empty(PoolOf(_effect).inactiveList);
    }

    [Fact]
    public void A_delayed_return_waits_game_time()
    {
        var a = ObjectPoolManager.Spawn(_effect)!;
        _engine.Clock.Holds.Place("test", 0.5f);
        ObjectPoolManager.Unspawn(a, 2f);

        Run(239); // 2 s of game time is 4 s of real time at half speed
        // One frame short of the 240 that make 4 s, so the next frame is the one that returns it.
        Assert.True(a.ActiveSelf);
        Run(1);
        Assert.False(a.ActiveSelf);
        Assert.Contains(a, PoolOf(_effect).inactiveList);
    }

    [Fact]
    public void A_delayed_return_is_called_off_when_the_instance_comes_back_earlier()
    {
        var a = ObjectPoolManager.Spawn(_effect)!;
        ObjectPoolManager.Spawn(_effect); // the parked one, so that the next spawn reuses a
        ObjectPoolManager.Unspawn(a, 2f);
        Run(60);
        // The early return comes after 1 s, with 1 s of the delayed one still to run. As a is now
        // the sole parked node, the next spawn hands it out again.
        ObjectPoolManager.Unspawn(a);
        Assert.Same(a, ObjectPoolManager.Spawn(_effect));

        Run(120); // past the moment the stale return was due
        Assert.True(a.ActiveInHierarchy);
        Assert.Contains(a, PoolOf(_effect).activeList);
        // A stale return that still ran would either park a in the middle of its new use or log
        // this line, so both are ruled out.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("already parked"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0f)]
    public void A_lifecycle_helper_returns_its_instance_after_real_time_whatever_the_time_scale(float timeScale)
    {
        var timed = ProbeTemplate("Timed", returnAfter: 2f);
        // The scale slows or stops game time, and the row with 0 matters most: a wait counted in
        // game time would never end there. The helper must return the node on frame 120 in all
        // four cases.
        _engine.Clock.Holds.Place("test", timeScale);
        var a = ObjectPoolManager.Spawn(timed)!;

        Run(119);
        Assert.True(a.ActiveSelf);
        Run(1);
        Assert.False(a.ActiveSelf);
        Assert.Same(ObjectPoolManager.GetOPMTransform(), a.Parent);
        // The pool's spare is parked too, so the list is filtered to a, and the match on a single
        // element shows it was parked once.
        Assert.Equal(new[] { a }, PoolOf(timed).inactiveList.Where(n => n == a));
    }

    [Fact]
    public void A_lifecycle_helper_s_stale_return_never_reaches_a_later_use()
    {
        var timed = ProbeTemplate("Timed", returnAfter: 2f);
        // Makes a pool of just one instance, so that the spawn after the early return has to reuse
        // a.
        ObjectPoolManager.New(timed, 1);
        var a = ObjectPoolManager.Spawn(timed)!;

        Run(60);
        ObjectPoolManager.Unspawn(a); // returned early by other means
        Run(30);
        Assert.Same(a, ObjectPoolManager.Spawn(timed));

        // The first use began at frame 0 and would end at 120; the second begins at frame 90 and
        // ends at 210. This run reaches frame 150, the next one 209, and the last single frame
        // 210.
        Run(60); // 2 s after the first use: the first wait must not fire
        Assert.True(a.ActiveInHierarchy);
        Run(59);
        Assert.True(a.ActiveInHierarchy);
        Run(1); // 2 s after the second use
        Assert.False(a.ActiveSelf);
    }

    [Fact]
    public void ClearAll_destroys_every_pooled_instance_and_restarts_pool_ids()
    {
        var kept = ObjectPoolManager.Spawn(_effect)!;
        var other = ProbeTemplate("Other");
        var gone = ObjectPoolManager.Spawn(other)!;
        // The dead node keeps its entry in the pool, so ClearAll has to cope with instances that
        // are already gone.
        _engine.Scene.DestroyImmediate(gone);
        // Copied before the clear, because the registry's pools are emptied by it and the nodes
        // could not be found afterwards.
        var all = ObjectPoolManager.instance!.poolList.SelectMany(p => p.inactiveList.Concat(p.activeList)).ToList();

        ObjectPoolManager.ClearAll();
        Run(1);

        Assert.All(all, n => Assert.False(n.IsAlive));
        Assert.False(kept.IsAlive);
        Assert.Empty(ObjectPoolManager.instance!.poolList);
        // The same template had ID 1 before the clear. Getting 0 now shows that numbering starts
        // over, so an ID kept from before a clear must not be used again.
        Assert.Equal(0, ObjectPoolManager.New(other, 1));
    }

    [Fact]
    public void An_authored_registry_is_used_and_a_second_one_is_left_alone()
    {
        var authored = _engine.Scene.CreateNode("Pools").AddComponent<ObjectPoolManager>();
        // Both are in the scene before the first spawn; the earlier one keeps the static instance
        // and receives the pool.
        var second = _engine.Scene.CreateNode("More pools").AddComponent<ObjectPoolManager>();

        ObjectPoolManager.Spawn(_effect);

        Assert.Same(authored, ObjectPoolManager.instance);
        Assert.Single(authored.poolList);
        Assert.Empty(second.poolList);
        Assert.Same(authored.Node, PoolOf(_effect).inactiveList[0].Parent);
        Assert.DoesNotContain(_engine.Scene.Roots, n => n.Name == "ObjectPoolManager");
    }

    [Fact]
    public void After_a_scene_reload_the_next_spawn_makes_a_new_registry_and_a_new_pool()
    {
        var before = ObjectPoolManager.Spawn(_effect)!;
        var oldRegistry = ObjectPoolManager.GetOPMTransform()!;
        var parked = PoolOf(_effect).inactiveList[0];
        ObjectPoolManager.Unspawn(before, 5f); // a pending return dies with its registry

        _engine.Scene.RequestReload();
        Run(1);

        Assert.False(oldRegistry.IsAlive);
        Assert.False(before.IsAlive);
        Assert.False(parked.IsAlive);
        // Asking for the registry's node does not create one; after a reload it is null until the
        // next spawn.
        Assert.Null(ObjectPoolManager.GetOPMTransform());

        var after = ObjectPoolManager.Spawn(_effect)!;
        var newRegistry = ObjectPoolManager.GetOPMTransform()!;
        Assert.NotSame(oldRegistry, newRegistry);
        Assert.Equal("ObjectPoolManager", newRegistry.Name);
        Assert.Single(_engine.Scene.Roots, n => n.Name == "ObjectPoolManager");
        Assert.Equal(2, PoolOf(_effect).GetTotalObjectCount());
        Assert.NotSame(before, after);
        // About 6.7 s, well past the 5 s after which the return requested before the reload was
        // due.
        Run(400);
        Assert.True(after.ActiveInHierarchy);
    }
}
