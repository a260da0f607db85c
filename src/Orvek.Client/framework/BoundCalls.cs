namespace Orvek.Client.Framework;

/// <summary>
/// Calls a method by its script name among the members bound for the object's type. The binding
/// layer installs the resolver; without it no method is reachable by name.
/// </summary>
public static class BoundCalls
{
    /// <summary>Given (target, name, arguments), calls the bound method or throws when there is none.</summary>
    public static Action<object, string, object?[]>? Resolver { get; set; }

    public static void Invoke(object? target, string? name, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(name);
        var resolver = Resolver ?? throw new MissingMethodException(target.GetType().FullName, name);
        resolver(target, name, args);
    }
}
