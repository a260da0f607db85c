using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript;
using Orvek.Scripting.Hosting;

namespace Orvek.Bench.Scripting;

/// <summary>
/// The host's per-step call into the scripts (pending jobs, then due timers, none here), against a call of an empty
/// script function evaluated on its own and one read as another object's property, which the tick once was. Goal:
/// the tick within a few times the empty call, far from the property-read call.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ScriptTickBench
{
    private ScriptEnvironment _environment = null!;
    private ScriptObject _evaluated = null!;
    private ScriptObject _readAsProperty = null!;

    [GlobalSetup]
    public void Setup()
    {
        _environment = new ScriptEnvironment(new ScriptEnvironmentOptions { Loader = MemoryModuleLoader.WithStartupModules() });
        _environment.Evaluate("setup", "globalThis.holder = { empty: () => undefined }");
        _evaluated = (ScriptObject)_environment.Engine.Evaluate("holder.empty");
        _readAsProperty = (ScriptObject)((ScriptObject)_environment.Engine.Evaluate("holder")).GetProperty("empty");
    }

    [GlobalCleanup]
    public void Cleanup() => _environment.Dispose();

    [Benchmark(Baseline = true)]
    public object EmptyCall() => _evaluated.InvokeAsFunction();

    [Benchmark]
    public void Tick() => _environment.Tick();

    [Benchmark]
    public object EmptyCallReadAsProperty() => _readAsProperty.InvokeAsFunction();
}
