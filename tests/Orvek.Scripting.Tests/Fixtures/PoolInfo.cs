namespace Fixtures;

/// <summary>A seven-field structure: its constructor always checks (none, or exactly seven arguments).</summary>
public struct PoolInfo
{
    public PoolInfo(string name, int unused, int using_, int acquired, int released, int added, int removed)
    {
        Name = name;
        Unused = unused;
        Using = using_;
        Acquired = acquired;
        Released = released;
        Added = added;
        Removed = removed;
    }

    public string Name;
    public int Unused;
    public int Using;
    public int Acquired;
    public int Released;
    public int Added;
    public int Removed;
}
