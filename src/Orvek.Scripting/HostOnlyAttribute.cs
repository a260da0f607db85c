namespace Orvek.Scripting;

/// <summary>
/// Marks a public member as host plumbing: the binding generator leaves it out, so scripts never see it (engine
/// callbacks, upload paths, accessors that exist for tests). The member stays public for the host's own code.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event |
                AttributeTargets.Constructor, Inherited = false)]
public sealed class HostOnlyAttribute : Attribute
{
}
