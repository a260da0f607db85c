/*
 * Measures what the event centre adds to calling script functions from the host. Setup creates the
 * owners, the functions and the event centre inside a script environment, binds them there, then
 * fetches the same objects into host fields. DirectCalls invokes the functions one by one through
 * the bridge, while RaiseEvent reaches them through the centre.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Bench.Framework;

/// <summary>
/// One host raise of an event that 100 script handlers listen to, against the host calling the
/// same 100 script functions itself with the same arguments.
/// </summary>
[MemoryDiagnoser]
public class EventRaiseBench
{
    private const int Handlers = 100;

    private ScriptEnvironment environment = null!;
    private EventCenter centre = null!;
    private ScriptObject[] functions = null!;
    private object[] owners = null!;
    /// <summary>
    /// Shared by both benchmarks, so the float is boxed once and not on each call.
    /// </summary>
    private readonly object?[] args = { 0.016f };

    [GlobalSetup]
    public void Setup()
    {
        environment = new ScriptEnvironment(new ScriptEnvironmentOptions
        {
            Loader = MemoryModuleLoader.WithStartupModules(),
            Register = ClientRegistry(),
        });
        // Only the doubled braces are filled in by C#; single braces belong to the script. Each
        // handler adds its owner's index to a global, so one pass over all 100 adds 0 + 1 + ... +
        // 99 = 4950.
        var list = (ScriptObject)environment.Evaluate("setup", $$"""
            globalThis.total = 0;
            globalThis.owners = [];
            globalThis.fns = [];
            globalThis.centre = new host.OrvekTS.EventCenter();
            for (let i = 0; i < {{Handlers}}; i++) {
                owners.push({ i });
                fns.push((self, args) => { total += self.i; });
                centre.bind('E', owners[i], fns[i]);
            }
            [owners, fns]
            """)!;
        // The script's last expression is the pair [owners, fns], so index 0 holds the owners and
        // index 1 the functions.
        var ownerList = (ScriptObject)list.GetProperty(0);
        var functionList = (ScriptObject)list.GetProperty(1);
        owners = new object[Handlers];
        functions = new ScriptObject[Handlers];
        for (var i = 0; i < Handlers; i++)
        {
            owners[i] = ownerList.GetProperty(i);
            functions[i] = (ScriptObject)functionList.GetProperty(i);
        }
        centre = (EventCenter)environment.Evaluate("centre", "centre")!;
    }

    // This project's own generated registry hides the client's one of the same name.
    private static Action<ScriptEnvironment> ClientRegistry() =>
        typeof(EventCenter).Assembly.GetType("BindingRegistry")!.GetMethod("Register")!
            .CreateDelegate<Action<ScriptEnvironment>>();

    [GlobalCleanup]
    public void Cleanup() => environment.Dispose();

    [Benchmark(Baseline = true)]
    public void DirectCalls()
    {
        var bridge = environment.Bridge;
        // The arguments are converted once and shared by all calls; only the small array pairing
        // them with an owner is new for each handler.
        var scriptArgs = bridge.ToScript(args);
        for (var i = 0; i < Handlers; i++)
        {
            bridge.InvokeScript(functions[i], new[] { owners[i], scriptArgs });
        }
    }

    /// <summary>
    /// The event name must match the one the setup script binds.
    /// </summary>
    [Benchmark]
    public void RaiseEvent() => centre.eventFunc("E", args);
}
