namespace Orvek.Scripting.Binding;

/// <summary>The registration record of one exposed type, built anew by each call of a binding's GetRegisterInfo.</summary>
public sealed class TypeRegistration
{
    /// <summary>Always false: structures cross as host objects holding copies, never as copied memory.</summary>
    public bool BlittableCopy { get; init; }

    public required ConstructorCallback Constructor { get; init; }

    public Dictionary<MemberKey, MemberCallback> Methods { get; } = new();

    /// <summary>Methods with a byte array or byte buffer parameter, whose bytes scripts hand over through the inbox.</summary>
    public HashSet<MemberKey> TakesBytes { get; } = new();

    public Dictionary<string, PropertyEntry> Properties { get; } = new();

    public List<LazyMemberEntry> LazyMembers { get; } = new();
}
