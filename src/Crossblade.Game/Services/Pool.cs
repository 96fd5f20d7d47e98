using System.Numerics;
using Crossblade.Platform;
using Crossblade.Platform.Scene;

namespace Crossblade.Game.Services;

/// <summary>
/// The instances of one template: those parked (deactivated, under the registry's node, oldest
/// first) and those handed out. Every instance the pool made is in exactly one of the two lists.
/// </summary>
public sealed class Pool
{
    public const int DefaultCap = 1000;

    /// <summary>The template this pool instantiates; it identifies the pool.</summary>
    public readonly Template prefab;

    /// <summary>Parked instances, in the order they were parked.</summary>
    public readonly List<Node> inactiveList = new();

    /// <summary>Instances handed out and not yet returned.</summary>
    public readonly List<Node> activeList = new();

    /// <summary>The largest total that <see cref="MatchObjectCount"/> fills up to.</summary>
    public int cap = DefaultCap;

    public Pool(Template prefab)
    {
        this.prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
    }

    /// <summary>
    /// Hands out the instance parked longest, placed at the pose and activated, or a new instance
    /// when nothing is parked. Never refused, whatever <see cref="cap"/> says.
    /// </summary>
    public Node Spawn(Vector3 position, Quaternion rotation)
    {
        while (inactiveList.Count > 0)
        {
            var parked = inactiveList[0];
            inactiveList.RemoveAt(0);
            // A parked instance destroyed meanwhile (its scene went, or someone destroyed it) cannot
            // be handed out; it has left the pool.
            if (!parked.IsPresent()) continue;
            // The books are kept before activation so that enable handlers see a consistent pool.
            activeList.Add(parked);
            parked.SetParent(null, keepWorldPose: true);
            parked.Position = position;
            parked.Rotation = rotation;
            parked.SetActive(true);
            return parked;
        }
        var made = SceneForInstances().Instantiate(prefab, position, rotation);
        activeList.Add(made);
        return made;
    }

    /// <summary>
    /// Takes back an instance this pool handed out: deactivates it where it was used (its disable
    /// handlers run and its timed sequences stop), then parks it at the end of the queue.
    /// Returns false, changing nothing, for an instance that is not handed out by this pool.
    /// </summary>
    public bool Unspawn(Node? instance)
    {
        if (instance == null) return false;
        int index = activeList.IndexOf(instance);
        if (index < 0) return false;
        if (!instance.IsPresent())
        {
            // Destroyed while handed out: there is nothing to park, but it is no longer ours either.
            activeList.RemoveAt(index);
            return true;
        }
        instance.SetActive(false);
        var home = ObjectPoolManager.GetOPMTransform();
        if (home != null && home.Scene == instance.Scene) instance.SetParent(home, keepWorldPose: true);
        activeList.RemoveAt(index);
        inactiveList.Add(instance);
        return true;
    }

    /// <summary>
    /// Parks new instances until the pool holds <paramref name="count"/>. A count above
    /// <see cref="cap"/> makes nothing at all (it is not trimmed to the cap), and a pool that already
    /// holds enough is left alone.
    /// </summary>
    public void MatchObjectCount(int count)
    {
        if (cap < count) return;
        int missing = count - GetTotalObjectCount();
        if (missing <= 0) return;
        var scene = SceneForInstances();
        var home = ObjectPoolManager.GetOPMTransform();
        for (int i = 0; i < missing; i++)
        {
            // Made active as authored, so creation and enable handlers run once before parking.
            var made = scene.Instantiate(prefab);
            made.SetActive(false);
            if (home != null && home.Scene == made.Scene) made.SetParent(home, keepWorldPose: true);
            inactiveList.Add(made);
        }
    }

    public int GetTotalObjectCount() => inactiveList.Count + activeList.Count;

    /// <summary>Destroys every instance of both lists, skipping those already destroyed; the lists stay.</summary>
    public void Clear()
    {
        foreach (var node in inactiveList)
            if (node.IsPresent()) node.Scene?.Destroy(node);
        foreach (var node in activeList)
            if (node.IsPresent()) node.Scene?.Destroy(node);
    }

    /// <summary>Whether the instance is parked in this pool.</summary>
    public bool IsParked(Node? instance) => instance != null && inactiveList.Contains(instance);

    private static SceneTree SceneForInstances() =>
        ObjectPoolManager.GetOPMTransform()?.Scene
        ?? Engine.Current?.Scene
        ?? throw new InvalidOperationException("Pooled instances are made in a running engine; none has been made.");

    public override string ToString() => $"Pool({prefab.Name}: {inactiveList.Count} parked, {activeList.Count} out)";
}
