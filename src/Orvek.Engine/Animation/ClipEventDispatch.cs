/*
 * Turns a clip event's name into reflected calls on the components beside the animator. Send asks
 * the shared cache for each component's method, and Find fills that cache by walking the class
 * hierarchy. Calls run synchronously, so a receiver may change the animator or its object before
 * Send returns.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Orvek.Engine.Core;

namespace Orvek.Engine.Animation;

/// <summary>Calls a clip event's method, by name, on every component of the animated object that has one.</summary>
internal static class ClipEventDispatch
{
    /// <summary>
    /// Failed lookups are cached too, as null, so a type without the method skips the reflection
    /// walk later.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Methods = new();

    public static void Send(Animator animator, string functionName)
    {
        if (animator.SceneObject is not { } owner)
        {
            return;
        }

        var received = false;
        // The loop walks a snapshot, so a component destroyed by an earlier receiver is still
        // listed and must be skipped.
        foreach (var component in owner.Components.ToArray())
        {
            if (!EngineObject.IsAlive(component))
            {
                continue;
            }

            var method = Methods.GetOrAdd((component.GetType(), functionName), static key => Find(key.Type, key.Name));
            if (method is null)
            {
                continue;
            }

            // Set before the call, so a receiver that throws still counts and the remaining
            // components are still called.
            received = true;
            try
            {
                method.Invoke(component, null);
            }
            catch (TargetInvocationException e)
            {
                EngineLog.Exception(e.InnerException ?? e);
            }
        }

        if (!received)
        {
            EngineLog.Warning("The animation event \"" + functionName + "\" on \"" + owner.Name + "\" has no receiver.");
        }
    }

    // Receivers are usually private: clip events are content's way in, not part of a public surface.
    private static MethodInfo? Find(Type type, string name)
    {
        // GetMethod does not return a base class's private methods, hence the walk with
        // DeclaredOnly, most derived type first.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                return method;
            }
        }

        return null;
    }
}
