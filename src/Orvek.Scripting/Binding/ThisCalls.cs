using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;
using Microsoft.ClearScript.V8.FastProxy;

namespace Orvek.Scripting.Binding;

/// <summary>
/// <c>call</c>, <c>apply</c> and <c>bind</c> for host methods and types. V8 gives every fast host function one shared
/// prototype that is not Function.prototype, so they lack these; a bundle compiled to ES5 (<c>obj.f.apply(obj, args)</c>)
/// needs them. They are defined once per engine on that prototype and come back here as (function, this, ...arguments),
/// so the method runs on the <c>this</c> it was given rather than on the object it was read from.
/// </summary>
internal sealed class ThisCalls : FastObjectOperations, IV8FastHostFunction, IV8FastHostFunctionOperations
{
    private const string Installer = """
        (through) => {
            const shared = Object.getPrototypeOf(through);
            const own = (value) => ({ value, writable: true, configurable: true });
            Object.defineProperties(shared, {
                call: own(function call(self, ...args) { return through(this, self, ...args); }),
                apply: own(function apply(self, args) { return args == null ? through(this, self) : through(this, self, ...Array.from(args)); }),
                bind: own(function bind(self, ...early) {
                    const target = this;
                    return function bound(...args) { return through(target, self, ...early, ...args); };
                }),
            });
        }
        """;

    private ThisCalls()
    {
    }

    public IV8FastHostFunctionOperations Operations => this;

    IV8FastHostObjectOperations IV8FastHostObject.Operations => this;

    /// <summary>The function scripts reach it by: (method or type, this, ...arguments).</summary>
    public static readonly ThisCalls Through = new();

    public static void Install(V8ScriptEngine engine) =>
        ((ScriptObject)ScriptBridge.Glue(engine, Installer)).InvokeAsFunction(Through);

    public override string GetFriendlyName(IV8FastHostObject instance) => "call";

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = false;
    }

    public void Invoke(bool asConstructor, in V8FastArgs args, in V8FastResult result)
    {
        args.TryGet(0, out object? function);
        switch (function)
        {
            case HostMethod method:
                method.InvokeOn(args.Count > 1 && args.TryGet(1, out object? self) ? self as HostObject : null, args, 2, result);
                return;
            case HostType type:
                type.Construct(args, 2, result);
                return;
            default:
                throw new InvalidOperationException("not a host function");
        }
    }
}
