namespace Orvek.Engine.Core;

/// <summary>
/// Components that receive one kind of frame callback, in order of joining. Iteration runs over a
/// snapshot taken when the pass begins, so joining or leaving during a pass affects the next one;
/// the snapshot array is rebuilt only after a change, which keeps steady frames allocation-free.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component> items = new();
    private Component[] snapshot = new Component[16];
    private int snapshotCount;
    private bool dirty;

    public int Count => items.Count;

    public void Add(Component component)
    {
        items.Add(component);
        dirty = true;
    }

    public void Remove(Component component)
    {
        var index = items.LastIndexOf(component);
        if (index >= 0)
        {
            items.RemoveAt(index);
            dirty = true;
        }
    }

    /// <summary>Freezes the current members for one pass; returns how many there are.</summary>
    public int TakeSnapshot()
    {
        if (dirty)
        {
            if (snapshot.Length < items.Count)
            {
                snapshot = new Component[System.Math.Max(items.Count, snapshot.Length * 2)];
            }

            Array.Clear(snapshot, 0, snapshotCount);
            items.CopyTo(snapshot);
            snapshotCount = items.Count;
            dirty = false;
        }

        return snapshotCount;
    }

    public Component this[int index] => snapshot[index];
}
