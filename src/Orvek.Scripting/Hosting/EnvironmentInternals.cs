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
                var text = loader.ReadFile(path, out var registryPath);
                if (text == null)
                    r.SetNull();
                else
                    r.Set(environment.CompileModule(path, text, BesideMap(loader, path, text)));
            }),
            // The start-up modules catch what timers, jobs and disposal handlers throw and report it here.
            ["report"] = new("report", (bool _, in V8FastArgs a, in V8FastResult r) =>
                log.Error(environment.Report(a.Count > 0 && a.TryGet(0, out object? thrown) ? thrown : null).Text)),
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
            // The console writes objects as the host's log does.
            ["text"] = new("text", (bool _, in V8FastArgs a, in V8FastResult r) =>
                r.Set(ScriptText.Nested(a.Count > 0 && a.TryGet(0, out object? value) ? value : null))),
        };
    }

    public IV8FastHostObjectOperations Operations => this;

    /// <summary>
    /// The text of the source map the module names (a file path relative to it), or of the one beside it
    /// (its path + ".map"), when the registry holds one; an inline map needs nothing from the registry.
    /// </summary>
    private static string? BesideMap(IScriptModuleLoader loader, string path, string text)
    {
        var reference = SourceMaps.Reference(text);
        if (reference is not null && reference.StartsWith("data:", StringComparison.Ordinal))
            return null;
        var folder = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
        var mapPath = reference is null || reference.Contains(':') || reference.StartsWith('/') ? path + ".map" : folder + reference;
        return loader.FileExists(mapPath) ? loader.ReadFile(mapPath, out _) : null;
    }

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
