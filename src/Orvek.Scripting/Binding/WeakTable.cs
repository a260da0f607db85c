namespace Orvek.Scripting.Binding;

/// <summary>
/// Entries found by hash and a match test, held weakly: scripts hand over new functions and objects every frame, and
/// a strong cache of them would grow for the life of the environment.
/// </summary>
internal sealed class WeakTable<T>
    where T : class
{
    private readonly Dictionary<int, List<WeakReference<T>>> _buckets = new();
    private int _addsSinceSweep;

    public T? Find(int hash, Func<T, bool> match)
    {
        if (!_buckets.TryGetValue(hash, out var bucket))
            return null;
        for (var i = bucket.Count - 1; i >= 0; i--)
        {
            if (!bucket[i].TryGetTarget(out var entry))
                bucket.RemoveAt(i);
            else if (match(entry))
                return entry;
        }
        return null;
    }

    public void Add(int hash, T entry)
    {
        if (!_buckets.TryGetValue(hash, out var bucket))
            _buckets[hash] = bucket = new List<WeakReference<T>>(1);
        bucket.Add(new WeakReference<T>(entry));
        if (++_addsSinceSweep >= 1024)
            Sweep();
    }

    public int Count => _buckets.Values.Sum(b => b.Count(w => w.TryGetTarget(out _)));

    private void Sweep()
    {
        _addsSinceSweep = 0;
        foreach (var hash in _buckets.Keys.ToList())
        {
            var bucket = _buckets[hash];
            bucket.RemoveAll(w => !w.TryGetTarget(out _));
            if (bucket.Count == 0)
                _buckets.Remove(hash);
        }
    }
}
