using System.Numerics;
using System.Runtime.InteropServices;

namespace Crossblade.Platform.Scene;

/// <summary>
/// A node of the scene tree: a name, a tag, a named layer, an active flag, a parent, ordered children,
/// a local pose and the components that hang on it.
/// </summary>
/// <remarks>
/// A node built by a template factory is detached (<see cref="Scene"/> is null) until it is
/// instantiated; while detached, adding components runs none of their lifecycle steps. Once a node
/// is destroyed it counts as absent: <see cref="IsAlive"/> is false and <c>IsPresent()</c> fails.
/// World poses are cached: a change of a node's local pose or parent marks it and its subtree
/// stale, and the next read recomputes the chain from the nearest fresh ancestor down, with the
/// same arithmetic as an uncached walk, so the values are the same to the bit.
/// </remarks>
public sealed class Node
{
    internal const string DefaultTag = "Untagged";
    internal const string DefaultLayer = "Default";

    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The cached world pose. A stale node's whole subtree is stale too, so marking can stop at a
    // node that already is, and a fresh node's ancestors are all fresh. Activity takes no part in
    // the pose, so switching a node on or off leaves the cache alone.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;
    private bool _poseStale = true;
    private bool _matrixStale = true;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = DefaultTag;

    public string Layer { get; set; } = DefaultLayer;

    /// <summary>The scene this node lives in; null while it is a detached template tree.</summary>
    public SceneTree? Scene { get; internal set; }

    /// <summary>False once the node has been destroyed.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Set when the scene has been asked to destroy this node at the end of the frame.</summary>
    internal bool IsDestroyPending { get; set; }

    /// <summary>Kept when the game scene is reloaded (roots only).</summary>
    internal bool KeepAcrossReloads { get; set; }

    /// <summary>The template this node was instantiated from, on the root of an instance.</summary>
    public Template? SourceTemplate { get; internal set; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active, and part of a scene.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    public Node GetChild(int index) => _children[index];

    /// <summary>First direct child with this name, or null.</summary>
    public Node? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>First node with this name in the subtree below this node (depth first), or null.</summary>
    public Node? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child.Name == name) return child;
            var deeper = child.FindDescendant(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>Finds a node by a slash-separated path of child names ("Sword/Holder").</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        foreach (var part in path.Split('/'))
        {
            current = current?.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>This node and every node below it, inactive ones included, depth first, this node first.</summary>
    public void CollectSubtree(List<Node> into)
    {
        into.Add(this);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectSubtree(into);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkPoseStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkPoseStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkPoseStale();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_poseStale) RefreshPose();
            return _worldPosition;
        }
        set
        {
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkPoseStale();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_poseStale) RefreshPose();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The scale this node is drawn with: the product of the local scales up the chain.</summary>
    internal Vector3 LossyScale
    {
        get
        {
            if (_poseStale) RefreshPose();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A point in this node's local space expressed in world space.</summary>
    internal Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>A world point expressed in this node's local space.</summary>
    internal Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(
            scale.X == 0 ? 0 : local.X / scale.X,
            scale.Y == 0 ? 0 : local.Y / scale.Y,
            scale.Z == 0 ? 0 : local.Z / scale.Z);
    }

    /// <summary>The local-to-world matrix (scale, then rotation, then translation).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_matrixStale)
            {
                if (_poseStale) RefreshPose();
                _worldMatrix = Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation)
                    * Matrix4x4.CreateTranslation(_worldPosition);
                _matrixStale = false;
            }
            return _worldMatrix;
        }
    }

    // Marks this node and everything below it for recomputation. A node already stale has a stale
    // subtree, so the walk stops there: bone writes between two reads mark a skeleton once.
    private void MarkPoseStale()
    {
        if (!_poseStale) MarkSubtreeStale();
    }

    private void MarkSubtreeStale()
    {
        _poseStale = true;
        _matrixStale = true;
        foreach (var child in CollectionsMarshal.AsSpan(_children))
            if (!child._poseStale) child.MarkSubtreeStale();
    }

    // The world pose from the parent's (fresh) one: position = parent position + the local position,
    // scaled by the parent's lossy scale, turned by the parent's rotation; rotation = the normalised
    // product; scale = the product of the scales. A root's world pose is its local pose.
    private void RefreshPose()
    {
        var parent = _parent;
        if (parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            if (parent._poseStale) parent.RefreshPose();
            _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._lossyScale, parent._worldRotation);
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
        }
        _poseStale = false;
    }

    /// <summary>
    /// Moves this node under a new parent (null: the scene root). With <paramref name="keepWorldPose"/>
    /// the node stays where it is in the world; otherwise its local pose is kept.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own subtree.");
        if (parent != null && Scene != null && parent.Scene != null && parent.Scene != Scene)
            throw new InvalidOperationException("Cannot parent a node under a node of another scene.");
        var position = Position;
        var rotation = Rotation;
        _parent?._children.Remove(this);
        Scene?.OnRootChanged(this, wasRoot: _parent == null, isRoot: parent == null);
        _parent = parent;
        parent?._children.Add(this);
        MarkPoseStale();
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
        }
        if (Scene == null && parent?.Scene != null)
            parent.Scene.AttachSubtree(this);
        else
            Scene?.RefreshActivation(this);
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (var p = _parent; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Activates or deactivates the node. Components of nodes that become active in the hierarchy
    /// get their enable step (and their creation step the first time); those that become inactive get
    /// their disable step and lose their timed sequences.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene?.RefreshActivation(this);
    }

    /// <summary>Adds a component. In a live scene its creation and enable steps run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and sets its authored fields before any lifecycle step runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        configure(component);
        return AddComponent(component);
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("The component already hangs on a node.");
        component.Node = this;
        _components.Add(component);
        ComponentChanges++;
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of this type on this node, or null. Destroyed components are skipped.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && _components[i].IsAlive) return match;
        return null;
    }

    /// <summary>The first component of this type on this node or on the nearest ancestor that has one, or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first component of this type on this node or below it (depth first), inactive nodes included.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of this type on this node and below it, inactive nodes included.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && _components[i].IsAlive) into.Add(match);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into);
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentChanges++;
    }

    /// <summary>Counts every component added to or removed from this node, so that what a system found among them can be kept until it changes.</summary>
    internal int ComponentChanges { get; private set; }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkPoseStale();
    }

    internal List<Node> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public override string ToString() => IsAlive ? $"Node({Name})" : $"Node({Name}, destroyed)";
}
