using Orvek.Scripting;

namespace Fixtures;

/// <summary>A singleton with host plumbing beside its script members.</summary>
public class Registry : Single<Registry>
{
    public int Level = 1;

    [HostOnly]
    public int Secret => 7;

    [HostOnly]
    public void Plumbing()
    {
    }
}
