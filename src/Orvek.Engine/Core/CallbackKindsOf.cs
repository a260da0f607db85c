/*
 * Maps a component type to flags for the frame callbacks it overrides, using reflection. Get
 * serves repeated requests from a shared cache, and Compute fills it by testing each callback name
 * with Overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvek.Engine.Core;

/// <summary>Finds, once per component type, which frame callbacks it overrides.</summary>
internal static class CallbackKindsOf
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> Cache = new();

    public static CallbackKinds Get(Type type) => Cache.GetOrAdd(type, static t => Compute(t));

    private static CallbackKinds Compute(Type type)
    {
        var kinds = CallbackKinds.None;
        if (Overrides(type, "OnFixedStep"))
        {
            kinds |= CallbackKinds.FixedStep;
        }

        if (Overrides(type, "OnFrame"))
        {
            kinds |= CallbackKinds.Frame;
        }

        if (Overrides(type, "OnLateFrame"))
        {
            kinds |= CallbackKinds.LateFrame;
        }

        if (Overrides(type, "OnGui"))
        {
            kinds |= CallbackKinds.Gui;
        }

        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts too. A method that merely hides
        // the callback with "new" is its own base definition, so the first comparison excludes it.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
