using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;
using Orvek.Scripting.Hosting;

namespace Orvek.Bench.Scripting;

/// <summary>
/// A million script calls of Add(i, 1). Baseline: the hand-written fast host method. Goals: the generated binding at
/// most 1.3x the baseline; the reflection-bound host object (what the bindings avoid) at least 5x slower.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class BindingCallBench
{
    private const string Loop = "(() => { let s = 0; for (let i = 0; i < 1000000; i++) s = adder.Add(i, 1); return s; })()";

    private ScriptEnvironment _environment = null!;
    private V8ScriptEngine _reflection = null!;

    [GlobalSetup]
    public void Setup()
    {
        _environment = new ScriptEnvironment(new ScriptEnvironmentOptions
        {
            Loader = MemoryModuleLoader.WithStartupModules(),
            Register = BindingRegistry.Register,
        });
        _environment.Evaluate("setup", "globalThis.generated = new host.Orvek.Bench.Scripting.Adder()");
        _environment.Engine.Script.handWritten = new HandWrittenAdder();
        _reflection = new V8ScriptEngine();
        _reflection.AddHostObject("adder", new Adder());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _environment.Dispose();
        _reflection.Dispose();
    }

    [Benchmark(Baseline = true)]
    public object HandWritten() => _environment.Engine.Evaluate(Loop.Replace("adder.", "handWritten."));

    [Benchmark]
    public object Generated() => _environment.Engine.Evaluate(Loop.Replace("adder.", "generated."));

    [Benchmark]
    public object Reflection() => _reflection.Evaluate(Loop);

    /// <summary>A generated property getter, for the per-call figure of a cheap property read.</summary>
    [Benchmark]
    public object GeneratedProperty() =>
        _environment.Engine.Evaluate("(() => { let s = 0; for (let i = 0; i < 1000000; i++) s += generated.Value; return s; })()");
}
