using BenchmarkDotNet.Attributes;
using Orvek.Scripting.Hosting;

namespace Orvek.Bench.Scripting;

/// <summary>
/// A million script calls each, passing what a member takes. Baseline: an ordinary host-object argument. Goal: a type
/// entry (host.X for a System.Type parameter) and a host list cost no more; nor does reading or writing a host list's
/// element by index.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ArgumentBench
{
    private ScriptEnvironment _environment = null!;

    [GlobalSetup]
    public void Setup()
    {
        _environment = new ScriptEnvironment(new ScriptEnvironmentOptions
        {
            Loader = MemoryModuleLoader.WithStartupModules(),
            Register = BindingRegistry.Register,
        });
        _environment.Evaluate("setup", """
            globalThis.adder = new host.Orvek.Bench.Scripting.Adder();
            globalThis.other = new host.Orvek.Bench.Scripting.Adder();
            globalThis.type = host.Orvek.Bench.Scripting.Adder;
            globalThis.list = new host.System.Collections.Generic['List<int>']();
            list.Add(5);
            """);
    }

    [GlobalCleanup]
    public void Cleanup() => _environment.Dispose();

    private object Loop(string body) =>
        _environment.Evaluate("bench", "(() => { let s = 0; for (let i = 0; i < 1000000; i++) s += " + body + "; return s; })()")!;

    [Benchmark(Baseline = true)]
    public object HostObject() => Loop("adder.Same(other)");

    [Benchmark]
    public object TypeEntry() => Loop("adder.Kind(type)");

    [Benchmark]
    public object HostList() => Loop("adder.Size(list)");

    [Benchmark]
    public object ListElementRead() => Loop("list[0]");

    [Benchmark]
    public object ListElementWrite() => Loop("(list[0] = i)");
}
