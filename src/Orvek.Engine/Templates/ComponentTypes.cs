using System.Collections.Concurrent;
using Orvek.Engine.Core;

namespace Orvek.Engine.Templates;

/// <summary>
/// Finds the component class a template names: by full name, or by its bare name when exactly
/// one loaded class carries it. Only concrete components with a parameterless constructor
/// qualify, so content cannot make the engine construct arbitrary types.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    /// <summary>The component type, or null with the reason why none fits.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        if (name == nameof(Transform) || name == typeof(Transform).FullName)
        {
            problem = "every object has its transform already; give its values as position, rotation and scale";
            return null;
        }

        // A miss is not remembered: the assembly holding the type may load later.
        if (!Cache.TryGetValue(name, out var type))
        {
            type = Lookup(name);
            if (type is not null) Cache[name] = type;
        }

        if (type is null)
        {
            problem = "no component type \"" + name + "\" (or more than one with that name)";
        }

        return type;
    }

    private static Type? Lookup(string name) => LoadedTypes.Find(name, IsUsable);

    private static bool IsUsable(Type t) =>
        typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition
        && t.GetConstructor(Type.EmptyTypes) is not null;
}
