using System.Numerics;

namespace Crossblade.Platform.Scene;

/// <summary>
/// The live scene: its root nodes, the lifecycle of their components and the per-frame lists.
/// Changes made while a list is being walked (a component added, removed or destroyed during an
/// update) take effect when that walk ends.
/// </summary>
public sealed class SceneTree
{
    private readonly List<Node> _roots = new();
    private readonly ComponentUpdateList _updateList = new(late: false);
    private readonly ComponentUpdateList _lateUpdateList = new(late: true);
    private readonly List<Component> _startQueue = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<(Node node, double at)> _delayedDestroys = new();
    private readonly List<Component> _scratchComponents = new();
    private bool _reloadRequested;
    private long _createdCount;

    internal SceneTree(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Number of times the game scene has been built (1 for the first run).</summary>
    internal int LoadCount { get; private set; }

    // ---------------------------------------------------------------- creation

    /// <summary>Creates an empty live node at the scene root (or under <paramref name="parent"/>).</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var node = new Node(name);
        if (parent != null) node.SetParent(parent, keepWorldPose: false);
        else AddRoot(node);
        return node;
    }

    /// <summary>Instantiates a template as authored, at the scene root.</summary>
    public Node Instantiate(Template template) => Instantiate(template, null, null);

    /// <summary>Instantiates a template at a world position and rotation, at the scene root.</summary>
    public Node Instantiate(Template template, Vector3 position, Quaternion rotation) => Instantiate(template, (Vector3?)position, rotation);

    private Node Instantiate(Template template, Vector3? position, Quaternion? rotation)
    {
        var root = template.Build();
        if (root.Scene != null) throw new InvalidOperationException($"Template '{template.Name}' returned a live node.");
        root.SourceTemplate = template;
        if (position.HasValue) root.LocalPosition = position.Value;
        if (rotation.HasValue) root.LocalRotation = rotation.Value;
        AddRoot(root);
        return root;
    }

    /// <summary>Adds a detached tree at the scene root and runs its lifecycle.</summary>
    public void AddRoot(Node root)
    {
        if (root.Scene != null) throw new InvalidOperationException("The node is already in a scene.");
        if (root.Parent != null) throw new InvalidOperationException("Only a parentless node can be a root.");
        _roots.Add(root);
        AttachSubtree(root);
    }

    internal void AttachSubtree(Node root)
    {
        SetScene(root);
        RefreshActivation(root);
    }

    private void SetScene(Node node)
    {
        node.Scene = this;
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++) SetScene(children[i]);
    }

    internal void OnRootChanged(Node node, bool wasRoot, bool isRoot)
    {
        if (node.Scene != this) return;
        if (wasRoot && !isRoot) _roots.Remove(node);
        else if (!wasRoot && isRoot) _roots.Add(node);
    }

    internal void OnComponentAdded(Component component)
    {
        var node = component.Node;
        if (!node.ActiveInHierarchy) return;
        Create(component);
        RefreshComponent(component);
    }

    // ---------------------------------------------------------------- activation

    /// <summary>Brings the components of a subtree in line with its active state: creation first, then enable or disable.</summary>
    internal void RefreshActivation(Node top)
    {
        if (!top.IsAlive) return;
        bool parentActive = top.Parent == null ? top.Scene != null : top.Parent.ActiveInHierarchy;
        // Every newly active component is created before any is enabled. The lists are borrowed,
        // because a pooled effect appearing is everyday play, and an enable step may activate
        // another subtree while this one is being brought in line.
        var changed = RentNodes();
        var components = RentComponents();
        try
        {
            Propagate(top, parentActive, changed);
            foreach (var node in changed)
                if (node.ActiveInHierarchy)
                    foreach (var c in Snapshot(node, components)) Create(c);
            foreach (var node in changed)
            {
                if (node.ActiveInHierarchy)
                {
                    foreach (var c in Snapshot(node, components)) RefreshComponent(c);
                }
            }
            // Disabling runs children first.
            for (int i = changed.Count - 1; i >= 0; i--)
            {
                var node = changed[i];
                if (!node.ActiveInHierarchy)
                {
                    foreach (var c in Snapshot(node, components)) RefreshComponent(c);
                    Engine.Sequences.StopAllOn(node);
                }
            }
        }
        finally
        {
            Return(changed);
            Return(components);
        }
    }

    private readonly Stack<List<Node>> _freeNodeLists = new();
    private readonly Stack<List<Component>> _freeComponentLists = new();

    private List<Node> RentNodes() => _freeNodeLists.Count > 0 ? _freeNodeLists.Pop() : new List<Node>();

    private List<Component> RentComponents() => _freeComponentLists.Count > 0 ? _freeComponentLists.Pop() : new List<Component>();

    private void Return(List<Node> list)
    {
        list.Clear();
        _freeNodeLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        _freeComponentLists.Push(list);
    }

    // The node's components as they are now, so that steps which add or remove components do not
    // disturb the walk.
    private static List<Component> Snapshot(Node node, List<Component> into)
    {
        into.Clear();
        into.AddRange(node.ComponentList);
        return into;
    }

    private static void Propagate(Node node, bool parentActive, List<Node> changed)
    {
        bool active = parentActive && node.ActiveSelf && node.IsAlive && node.Scene != null;
        if (active != node.ActiveInHierarchy)
        {
            node.ActiveInHierarchy = active;
            changed.Add(node);
        }
        var children = node.ChildList;
        for (int i = 0; i < children.Count; i++) Propagate(children[i], active, changed);
    }

    private void Create(Component c)
    {
        if (c.IsCreated || !c.IsAlive) return;
        c.IsCreated = true;
        c.CreationIndex = _createdCount++;
        c.OnCreate();
    }

    /// <summary>Runs the enable or disable step when the component's effective state changed.</summary>
    internal void RefreshComponent(Component c)
    {
        if (!c.IsCreated)
        {
            if (c.Node.ActiveInHierarchy) Create(c);
            else return;
        }
        bool shouldBeEnabled = c.IsActiveAndEnabled;
        if (shouldBeEnabled == c.IsEnabledInScene) return;
        c.IsEnabledInScene = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            if (!c.IsStarted && !c.IsStartQueued)
            {
                c.IsStartQueued = true;
                _startQueue.Add(c);
            }
            Register(c);
            c.OnEnable();
        }
        else
        {
            Unregister(c);
            c.OnDisable();
        }
    }

    private void Register(Component c)
    {
        if (c.HasUpdate) _updateList.Add(c);
        if (c.HasLateUpdate) _lateUpdateList.Add(c);
    }

    private void Unregister(Component c)
    {
        _updateList.Remove(c);
        _lateUpdateList.Remove(c);
    }

    internal void OnUpdateOrderChanged(Component c)
    {
        _updateList.OrderChanged(c);
        _lateUpdateList.OrderChanged(c);
    }

    // ---------------------------------------------------------------- frame phases

    internal void RunStarts()
    {
        // Components created by a start step are started in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsStarted || !c.IsAlive) continue;
            if (!c.IsActiveAndEnabled)
            {
                c.IsStartQueued = false; // re-queued by the next enable
                continue;
            }
            c.IsStarted = true;
            c.OnStart();
        }
        _startQueue.Clear();
    }

    // Components added meanwhile wait beside the list for the next frame's walk; removed ones leave a hole.
    internal void RunUpdates()
    {
        _updateList.Prepare();
        int count = _updateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updateList[i];
            if (c != null && c.IsStarted && c.IsEnabledInScene) c.OnUpdate();
        }
    }

    internal void RunLateUpdates()
    {
        _lateUpdateList.Prepare();
        int count = _lateUpdateList.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _lateUpdateList[i];
            if (c != null && c.IsStarted && c.IsEnabledInScene) c.OnLateUpdate();
        }
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the node at the end of the current frame.</summary>
    public void Destroy(Node? node)
    {
        if (!node.IsPresent() || node!.IsDestroyPending) return;
        node.IsDestroyPending = true;
        _destroyQueue.Add(node);
    }

    /// <summary>Destroys the node after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Node? node, float delay)
    {
        if (!node.IsPresent()) return;
        if (delay <= 0f) { Destroy(node); return; }
        _delayedDestroys.Add((node!, Engine.Clock.Time + delay));
    }

    /// <summary>Removes a single component at once (its disable and destroy steps run).</summary>
    public void DestroyComponent(Component? component)
    {
        if (!component.IsPresent()) return;
        if (component!.IsEnabledInScene)
        {
            component.IsEnabledInScene = false;
            Unregister(component);
            component.OnDisable();
        }
        component.IsAlive = false;
        if (component.IsCreated) component.OnDestroy();
        Engine.Sequences.StopAll(component);
        component.Node.RemoveComponent(component);
    }

    /// <summary>Destroys the node and its subtree now: disable steps, then destroy steps, children first.</summary>
    public void DestroyImmediate(Node? node)
    {
        if (!node.IsPresent()) return;
        var subtree = new List<Node>();
        node!.CollectSubtree(subtree);
        // Leave the active hierarchy first so the disable steps run while the tree is whole.
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            var n = subtree[i];
            if (n.ActiveInHierarchy)
            {
                n.ActiveInHierarchy = false;
                foreach (var c in n.ComponentList.ToArray()) RefreshComponent(c);
            }
            Engine.Sequences.StopAllOn(n);
        }
        for (int i = subtree.Count - 1; i >= 0; i--)
        {
            var n = subtree[i];
            foreach (var c in n.ComponentList.ToArray())
            {
                if (!c.IsAlive) continue;
                c.IsAlive = false;
                if (c.IsCreated) c.OnDestroy();
            }
        }
        if (node.Parent == null) _roots.Remove(node);
        node.DetachFromParent();
        foreach (var n in subtree) n.IsAlive = false;
    }

    internal void RunEndOfFrameDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Engine.Clock.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (node, at) = _delayedDestroys[i];
                if (!node.IsAlive) { _delayedDestroys.RemoveAt(i); continue; }
                if (now + 1e-9 >= at)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(node);
                }
            }
        }
        // Destroy steps may destroy more nodes; those go in the same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    // ---------------------------------------------------------------- reload

    /// <summary>Marks a root node so that reloading the game scene keeps it.</summary>
    public void KeepAcrossReloads(Node node)
    {
        var root = node;
        while (root.Parent != null) root = root.Parent;
        root.KeepAcrossReloads = true;
    }

    /// <summary>Asks for the game scene to be rebuilt at the end of the frame.</summary>
    public void RequestReload() => _reloadRequested = true;

    /// <summary>Builds the game scene for the first time (or again after a reload).</summary>
    internal void Load(Action<Engine>? builder)
    {
        LoadCount++;
        builder?.Invoke(Engine);
    }

    internal void RunReloadIfRequested(Action<Engine>? builder)
    {
        if (!_reloadRequested) return;
        _reloadRequested = false;
        foreach (var root in _roots.ToArray())
            if (!root.KeepAcrossReloads) DestroyImmediate(root);
        Engine.OnSceneUnloaded();
        Load(builder);
    }

    /// <summary>Every live component of a type in the scene, active or not.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(into);
    }

    /// <summary>The first live component of a type on an active node, or null.</summary>
    public T? FindFirst<T>() where T : Component
    {
        _scratchComponents.Clear();
        FindAll(_scratchComponents);
        foreach (var c in _scratchComponents)
            if (c is T t && c.Node.ActiveInHierarchy) { _scratchComponents.Clear(); return t; }
        _scratchComponents.Clear();
        return null;
    }
}
