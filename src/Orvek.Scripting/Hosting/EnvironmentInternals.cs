using Microsoft.ClearScript;
using Microsoft.ClearScript.V8.FastProxy;
using Orvek.Scripting.Binding;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// The host side that the start-up modules capture and hide: module lookup through the loader, the log, the timer
/// clock and the host-type root. Nothing here reaches a host type past the registry.
/// </summary>
internal sealed class EnvironmentInternals : FastObjectOperations, IV8FastHostObject
{
    private readonly Dictionary<string, V8FastHostFunction> _functions;
    private readonly ScriptBridge _bridge;

    public EnvironmentInternals(ScriptEnvironment environment, IScriptModuleLoader loader, IScriptLog log, Func<double> clock)
    {
        _bridge = environment.Bridge;
        _functions = new Dictionary<string, V8FastHostFunction>(StringComparer.Ordinal)
        {
            ["exists"] = new("exists", (bool _, in V8FastArgs a, in V8FastResult r) => r.Set(loader.FileExists(Bind.String(a, 0) ?? ""))),
            ["load"] = new("load", (bool _, in V8FastArgs a, in V8FastResult r) =>
            {
                var path = Bind.String(a, 0) ?? "";
                var text = loader.ReadFile(path, out var debugPath);
                if (text == null)
                    r.SetNull();
                else
                    r.Set(environment.CompileModule(debugPath, text));
            }),
            ["log"] = new("log", (bool _, in V8FastArgs a, in V8FastResult r) =>
            {
                var text = Bind.String(a, 1) ?? "";
                switch (Bind.Int32(a, 0))
                {
                    case 1: log.Warning(text); break;
                    case 2: log.Error(text); break;
                    default: log.Log(text); break;
                }
            }),
            ["now"] = new("now", (bool _, in V8FastArgs a, in V8FastResult r) => r.Set(clock())),
        };
    }

    public IV8FastHostObjectOperations Operations => this;

    public override void GetProperty(IV8FastHostObject instance, string name, in V8FastResult value, out bool isCacheable)
    {
        isCacheable = true;
        if (name == "root")
            value.Set(_bridge.Root);
        else if (_functions.TryGetValue(name, out var f))
            value.Set(f);
        else
            isCacheable = false;
    }
}
