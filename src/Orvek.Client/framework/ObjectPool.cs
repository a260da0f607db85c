namespace OrvekTS;

/// <summary>One class object pool per pooled class, made on first use.</summary>
public class ObjectPool : Singleton<ObjectPool>
{
    protected Dictionary<Type, object> classObjectPoolDic = new();

    public ClassObjectPool<T> GetOrCreateClassObjectPool<T>(int maxCount) where T : class, ObjectPoolIT, new()
    {
        if (classObjectPoolDic.TryGetValue(typeof(T), out var found))
        {
            return (ClassObjectPool<T>)found;
        }
        var made = new ClassObjectPool<T>(maxCount);
        classObjectPoolDic[typeof(T)] = made;
        return made;
    }

    /// <summary>Always a newly made object: the shared pools never hand a given-back object out.</summary>
    public T getObj<T>() where T : class, ObjectPoolIT, new() =>
        GetOrCreateClassObjectPool<T>(0).getObject(true)!;

    public bool recycle<T>(T? obj) where T : class, ObjectPoolIT, new() =>
        GetOrCreateClassObjectPool<T>(0).Recycle(obj);

    public void clear()
    {
        foreach (var pool in classObjectPoolDic.Values)
        {
            ((IPoolClaer)pool).clearPool();
        }
    }
}
