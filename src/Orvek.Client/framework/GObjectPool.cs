/*
 * Keeps detached UI objects in a list. Put detaches and parks, Get removes the one PoolTake picks
 * under the optional condition, and Clear disposes what is still parked. An object handed out by
 * Get is the caller's, beyond the reach of Clear.
 */
using Orvek.Engine.Ui;

namespace OrvekTS;

/// <summary>Parks UI objects detached from their parents until a caller takes them again.</summary>
public class GObjectPool
{
    private readonly List<UiObject> _pool = new();

    public int Count { get; private set; }

    public void Put(UiObject obj)
    {
        if (obj.parent != null)
        {
            obj.RemoveFromParent();
        }
        // Parked twice, one object could be handed to two callers, so a repeat leaves the list
        // unchanged.
        foreach (var parked in _pool)
        {
            if (ReferenceEquals(parked, obj))
            {
                return;
            }
        }
        _pool.Add(obj);
        Count++;
    }

    public UiObject? Get(GObjectPoolGetConditionFn? cond = null)
    {
        var index = PoolTake.IndexOf(_pool, cond is null ? null : o => cond(o));
        if (index < 0)
        {
            return null;
        }
        var taken = _pool[index];
        _pool.RemoveAt(index);
        Count--;
        return taken;
    }

    public void Clear()
    {
        while (_pool.Count > 0)
        {
            var first = _pool[0];
            // A parked object may have been given a parent since Put.
            if (first.parent != null)
            {
                first.RemoveFromParent();
            }
            first.Dispose();
            _pool.RemoveAt(0);
        }
        Count = 0;
    }
}
