/*
 * Lends out T instances and takes them back for reuse. With a positive maxCount the constructor
 * fills a stack, getObject pops from it and Recycle refills it up to that size. With zero or less
 * nothing is kept, and getObject creates an object on each call that allows it.
 */
using Orvek.Client.Framework;

namespace OrvekTS;

public class ClassObjectPool<T> : IPoolClaer where T : class, ObjectPoolIT, new()
{
    protected Stack<T> pool;
    protected int maxCount;
    protected int noRecycleCount;

    public ClassObjectPool(int maxCount)
    {
        this.maxCount = maxCount;
        // A negative capacity would make the Stack constructor throw, so such a count gets an
        // empty stack.
        pool = maxCount > 0 ? new Stack<T>(maxCount) : new Stack<T>();
        for (var i = 0; i < maxCount; i++)
        {
            pool.Push(new T());
        }
    }

    public T? getObject(bool createIfPoolEmpty)
    {
        if (maxCount > 0)
        {
            noRecycleCount++;
            if (pool.Count > 0)
            {
                return pool.Pop();
            }
            return createIfPoolEmpty ? new T() : null;
        }
        if (!createIfPoolEmpty)
        {
            return null;
        }
        noRecycleCount++;
        return new T();
    }

    public bool Recycle(T? obj)
    {
        if (obj == null)
        {
            return false;
        }
        noRecycleCount--;
        // With maxCount 2 and two objects parked, a third is turned away here with false.
        if (maxCount > 0 && pool.Count >= maxCount)
        {
            return false;
        }
        // Clearing comes before the push, so a later getObject pops an object already reset.
        obj.recycleToObjectPool();
        // An unbounded pool never hands a kept object out again, so keeping it would only
        // grow the stack for the life of the process.
        if (maxCount > 0)
        {
            pool.Push(obj);
        }
        return true;
    }

    public void clearPool()
    {
        pool.Clear();
        HostConsole.Info("清理对象池:" + pool.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
