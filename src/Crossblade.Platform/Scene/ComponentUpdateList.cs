namespace Crossblade.Platform.Scene;

/// <summary>
/// One of the scene's per-frame lists (updates or late updates), kept in the order its components
/// run: by <see cref="Component.UpdateOrder"/>, then by creation. A component that joins waits beside
/// the list until the next walk begins, so a walk never sees the list move under it; one that leaves
/// leaves a hole, closed before the next walk. Once the lists have grown to the scene's size, nothing
/// here allocates.
/// </summary>
internal sealed class ComponentUpdateList
{
    // The slot of a component waiting to join.
    private const int Joining = -2;

    private static readonly Comparison<Component?> s_runOrder = static (a, b) => RunsBefore(a!, b!);

    private readonly List<Component?> _entries = new();
    private readonly List<Component?> _joining = new();
    private readonly bool _late;
    private int _holes;
    private bool _reorder;

    internal ComponentUpdateList(bool late)
    {
        _late = late;
    }

    /// <summary>The entries a walk goes over; holes are null.</summary>
    internal int Count => _entries.Count;

    internal Component? this[int index] => _entries[index];

    internal void Add(Component c)
    {
        if (Slot(c) != -1) return;
        SetSlot(c, Joining);
        _joining.Add(c);
    }

    internal void Remove(Component c)
    {
        int slot = Slot(c);
        if (slot >= 0)
        {
            _entries[slot] = null;
            _holes++;
        }
        else if (slot == Joining)
        {
            _joining.Remove(c);
        }
        else
        {
            return;
        }
        SetSlot(c, -1);
    }

    /// <summary>The component's <see cref="Component.UpdateOrder"/> changed: the list is put in order again before its next walk.</summary>
    internal void OrderChanged(Component c)
    {
        if (Slot(c) >= 0) _reorder = true;
    }

    /// <summary>Closes the holes, takes in the components waiting to join and puts the list in run order. Called before each walk.</summary>
    internal void Prepare()
    {
        if (_holes == 0 && _joining.Count == 0 && !_reorder) return;
        int write = 0;
        for (int read = 0; read < _entries.Count; read++)
        {
            var c = _entries[read];
            if (c != null) _entries[write++] = c;
        }
        _entries.RemoveRange(write, _entries.Count - write);
        _holes = 0;
        if (_reorder)
        {
            _entries.Sort(s_runOrder);
            _reorder = false;
        }
        if (_joining.Count > 0)
        {
            // Both runs are in order: merge them from the back, into room made at the end.
            _joining.Sort(s_runOrder);
            int i = _entries.Count - 1;
            int j = _joining.Count - 1;
            for (int k = 0; k < _joining.Count; k++) _entries.Add(null);
            int w = _entries.Count - 1;
            while (j >= 0)
            {
                if (i >= 0 && RunsBefore(_joining[j]!, _entries[i]!) < 0) _entries[w--] = _entries[i--];
                else _entries[w--] = _joining[j--];
            }
            _joining.Clear();
        }
        for (int k = 0; k < _entries.Count; k++) SetSlot(_entries[k]!, k);
    }

    // Negative when a runs first. Creation indices are unique, so no two components tie.
    private static int RunsBefore(Component a, Component b)
    {
        int byOrder = a.UpdateOrder.CompareTo(b.UpdateOrder);
        return byOrder != 0 ? byOrder : a.CreationIndex.CompareTo(b.CreationIndex);
    }

    private int Slot(Component c) => _late ? c.LateUpdateSlot : c.UpdateSlot;

    private void SetSlot(Component c, int slot)
    {
        if (_late) c.LateUpdateSlot = slot;
        else c.UpdateSlot = slot;
    }
}
