namespace Orvek.Engine.Core;

/// <summary>
/// Steps registered with the loop, in the order they run: by <c>order</c>, then by registration.
/// The order is worked out again only after a change. A step removed while a frame walks the
/// order is marked, so the walk skips it.
/// </summary>
internal sealed class FrameSteps<T>
    where T : FrameStep
{
    private readonly List<T> steps = new();
    private readonly Comparison<T> order;
    private T[] ordered = Array.Empty<T>();
    private bool dirty;

    public FrameSteps(Comparison<T> order)
    {
        this.order = (a, b) =>
        {
            var byOrder = order(a, b);
            return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
        };
    }

    public T Add(T step)
    {
        steps.Add(step);
        dirty = true;
        return step;
    }

    public void Remove(T step)
    {
        if (steps.Remove(step))
        {
            step.Removed = true;
            dirty = true;
        }
    }

    public T? Find(string name) => steps.Find(s => s.Name == name);

    /// <summary>Every registered step in running order; the same array until the next change.</summary>
    public T[] Ordered
    {
        get
        {
            if (dirty)
            {
                var sorted = steps.ToArray();
                Array.Sort(sorted, order);
                ordered = sorted;
                dirty = false;
            }

            return ordered;
        }
    }
}
