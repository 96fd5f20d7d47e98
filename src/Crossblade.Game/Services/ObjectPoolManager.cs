using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Scene;
using Crossblade.Platform.Timing;

namespace Crossblade.Game.Services;

/// <summary>
/// The registry of object pools, one <see cref="Pool"/> per template, so that enemies and effects
/// are reused instead of instantiated on every appearance. Reached through static operations that
/// make the registry on first use: a node named "ObjectPoolManager" in the game scene, under which
/// parked instances hang. The registry is not kept across scene reloads; the first pool operation
/// after a reload makes a new one.
/// </summary>
public sealed class ObjectPoolManager : SceneSingleton<ObjectPoolManager>
{
    public const string NodeName = "ObjectPoolManager";
    public const string AbsentTemplateLine = "NullReferenceException: obj unspecified";
    public const int FirstSpawnCount = 2;

    /// <summary>The pools in creation order; a pool's index is its pool id.</summary>
    public List<Pool> poolList = new();

    // Delayed returns still waiting, so that a return by other means can call them off: a stale
    // delayed return must not park an instance that has since been handed out again.
    private readonly List<(Node instance, Sequence sequence)> _pendingReturns = new();

    // A second registry made while one is present is left alone and no operation reaches it.
    protected override SingletonPolicy Policy => SingletonPolicy.FirstKept;

    // ------------------------------------------------------------------ static operations

    /// <summary>Makes the registry when none is present.</summary>
    public static void Init()
    {
        if (IsRegistryPresent) return;
        var node = RunningEngine.Scene.CreateNode(NodeName);
        instance = node.AddComponent<ObjectPoolManager>();
    }

    /// <summary>An instance of the template at the pose, from its pool; null (and a log line) for an absent template.</summary>
    public static Node? Spawn(Template? template, Vector3 position, Quaternion rotation)
    {
        Init();
        return instance!._Spawn(template, position, rotation);
    }

    /// <summary>An instance of the template that <paramref name="templateNode"/> was instantiated from.</summary>
    public static Node? Spawn(Node? templateNode, Vector3 position, Quaternion rotation) =>
        Spawn(TemplateOf(templateNode), position, rotation);

    public static Node? Spawn(Template? template) => Spawn(template, Vector3.Zero, Quaternion.Identity);

    public static Node? Spawn(Node? templateNode) => Spawn(TemplateOf(templateNode), Vector3.Zero, Quaternion.Identity);

    /// <summary>Spawns and returns the <typeparamref name="T"/> on the instance's root node (null when it has none).</summary>
    public static T? Spawn<T>(Template? template, Vector3 position, Quaternion rotation) where T : class =>
        Spawn(template, position, rotation)?.GetComponent<T>();

    public static T? Spawn<T>(Template? template) where T : class => Spawn<T>(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Returns an instance to its pool; an instance that no pool handed out is destroyed.</summary>
    public static void Unspawn(Node? spawned)
    {
        Init();
        instance!._Unspawn(spawned);
    }

    /// <summary>Returns the instance that carries <paramref name="component"/> on its root node.</summary>
    public static void Unspawn(Component? component) => Unspawn(component.IsPresent() ? component!.Node : null);

    /// <summary>Returns the instance after <paramref name="afterTime"/> seconds of game time (the time scale applies).</summary>
    public static void Unspawn(Node? spawned, float afterTime)
    {
        Init();
        var registry = instance!;
        var sequence = registry.StartSequence(registry._DelayedUnspawn(spawned, afterTime));
        if (sequence.IsRunning && spawned != null) registry._pendingReturns.Add((spawned, sequence));
    }

    public static void Unspawn(Component? component, float afterTime) =>
        Unspawn(component.IsPresent() ? component!.Node : null, afterTime);

    /// <summary>Fills the template's pool up to <paramref name="count"/> parked-or-out instances; returns its pool id.</summary>
    public static int New(Template? template, int count)
    {
        Init();
        return instance!._New(template, count);
    }

    public static int New(Node? templateNode, int count) => New(TemplateOf(templateNode), count);

    /// <summary>Destroys every pooled instance and empties the registry; pool ids start again from 0.</summary>
    public static void ClearAll()
    {
        // Without a registry there is nothing to clear.
        if (!IsRegistryPresent) return;
        var registry = instance!;
        foreach (var pool in registry.poolList) pool.Clear();
        registry.poolList = new List<Pool>();
    }

    /// <summary>The registry's own node, under which parked instances hang; null when there is no registry.</summary>
    public static Node? GetOPMTransform() => IsRegistryPresent ? instance!.Node : null;

    // ------------------------------------------------------------------ registry operations

    public Node? _Spawn(Template? template, Vector3 position, Quaternion rotation)
    {
        if (template == null)
        {
            RunningEngine.Log.WriteWarning(AbsentTemplateLine);
            return null;
        }
        int id = GetPoolID(template);
        // The first spawn of a template makes its pool with two parked instances.
        if (id < 0) id = _New(template, FirstSpawnCount);
        return poolList[id].Spawn(position, rotation);
    }

    public void _Unspawn(Node? instance)
    {
        for (int i = 0; i < poolList.Count; i++)
        {
            if (poolList[i].Unspawn(instance))
            {
                CancelPendingReturns(instance!);
                return;
            }
        }
        if (!instance.IsPresent()) return;
        for (int i = 0; i < poolList.Count; i++)
        {
            if (poolList[i].IsParked(instance))
            {
                // Destroying it would leave a dead entry in the pool, parking it again would hand it
                // out twice: the return is ignored.
                RunningEngine.Log.WriteWarning($"{NodeName}: '{instance!.Name}' is already parked in its pool; the return was ignored.");
                return;
            }
        }
        // Not ours (placed by authoring, or made without a pool): it goes.
        CancelPendingReturns(instance!);
        instance!.Scene?.Destroy(instance);
    }

    /// <summary>The timed sequence behind the delayed returns: wait game-time seconds, then return.</summary>
    public IEnumerator<Wait> _DelayedUnspawn(Node? instance, float delay)
    {
        // A delay that is not a number would never end; it counts as no delay, as a negative one does.
        yield return Wait.Seconds(float.IsNaN(delay) || delay < 0f ? 0f : delay);
        _Unspawn(instance);
    }

    public int _New(Template? template, int count)
    {
        if (template == null)
        {
            // An absent template yields no pool, as it yields no instance.
            RunningEngine.Log.WriteWarning(AbsentTemplateLine);
            return -1;
        }
        int id = GetPoolID(template);
        if (id >= 0)
        {
            poolList[id].MatchObjectCount(count);
            return id;
        }
        var pool = new Pool(template);
        pool.MatchObjectCount(count);
        poolList.Add(pool);
        return poolList.Count - 1;
    }

    /// <summary>Index of the pool of this template (compared by identity), or -1.</summary>
    public int GetPoolID(Template? template)
    {
        if (template == null) return -1;
        for (int i = 0; i < poolList.Count; i++)
            if (ReferenceEquals(poolList[i].prefab, template)) return i;
        return -1;
    }

    // ------------------------------------------------------------------ helpers

    private void CancelPendingReturns(Node instance)
    {
        for (int i = _pendingReturns.Count - 1; i >= 0; i--)
        {
            var (node, sequence) = _pendingReturns[i];
            if (!sequence.IsRunning) { _pendingReturns.RemoveAt(i); continue; }
            if (node != instance) continue;
            _pendingReturns.RemoveAt(i);
            Engine.Sequences.Stop(sequence);
        }
    }

    private static bool IsRegistryPresent => LiveIn(Engine.Current) != null;

    private static Template? TemplateOf(Node? node) => node.IsPresent() ? node!.SourceTemplate : null;

    private static Engine RunningEngine =>
        Engine.Current ?? throw new InvalidOperationException("The object pools live in a running engine; none has been made.");
}
