namespace OrvekTS;

/// <summary>The network objects standing on one map cell, by id; pooled through the reference pool.</summary>
public class MapGridObjects : IReference
{
    private readonly HashSet<ulong> objects = new();

    public int Count => objects.Count;

    public void Add(ulong netId) => objects.Add(netId);

    public void Delete(ulong netId) => objects.Remove(netId);

    public bool Contains(ulong netId) => objects.Contains(netId);

    /// <summary>One id of the set, or none when it is empty.</summary>
    public ulong? GetOne()
    {
        foreach (var id in objects)
        {
            return id;
        }

        return null;
    }

    public void Clear() => objects.Clear();
}
