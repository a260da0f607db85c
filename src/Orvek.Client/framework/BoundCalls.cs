using System.Runtime.CompilerServices;
using Microsoft.ClearScript;
using Orvek.Engine.Core;
using Orvek.Scripting.Hosting;

namespace Orvek.Client.Framework;

/// <summary>
/// Calls a method by its script name among the members bound for the object's type, the way a
/// script would call it; a public method that has no binding is not reachable this way. The
/// script host installs it for each environment it makes, in the engine that environment runs on.
/// </summary>
public static class BoundCalls
{
    private static readonly EngineLocal<StrongBox<Action<object, string, object?[]>?>> Resolvers = new(static _ => new());

    /// <summary>Given (target, name, arguments), calls the bound method or throws when there is none; the current engine's.</summary>
    public static Action<object, string, object?[]>? Resolver
    {
        get => Resolvers.Current.Value;
        set => Resolvers.Current.Value = value;
    }

    /// <summary>Routes calls by name through the bindings of this environment.</summary>
    public static void Install(ScriptEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        // A missing method is the host's failure, not a script error: the glue answers and the host throws.
        var call = (ScriptObject)environment.Evaluate("bound-call",
            "(target, name, ...args) => { const member = target[name]; "
            + "if (typeof member !== 'function') return false; "
            + "target[name](...args); return true; }")!;
        Resolver = (target, name, args) =>
        {
            // Only host objects have bound members; a script object's own functions are not host methods.
            if (target is ScriptObject)
            {
                throw new MissingMethodException("no bound method " + name + " on a script object");
            }
            var bridge = environment.Bridge;
            var all = new object?[args.Length + 2];
            all[0] = bridge.ToScript(target);
            all[1] = name;
            for (var i = 0; i < args.Length; i++)
            {
                all[i + 2] = bridge.ToScript(args[i]);
            }
            if (bridge.InvokeScript(call, all) is not true)
            {
                throw new MissingMethodException("no bound method " + name);
            }
        };
    }

    public static void Invoke(object? target, string? name, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(name);
        var resolver = Resolver ?? throw new MissingMethodException(target.GetType().FullName, name);
        resolver(target, name, args);
    }
}
