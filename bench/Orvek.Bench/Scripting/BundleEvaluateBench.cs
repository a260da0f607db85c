using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.ClearScript.V8;
using Orvek.Scripting.Hosting;

namespace Orvek.Bench.Scripting;

/// <summary>
/// Evaluating a generated 3 MB bundle: through the environment (require through the loader, module wrapper, chunk
/// name) against a bare V8 evaluate of the same text in a fresh engine. Goal: at most 1.1x.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 20, invocationCount: 1)]
public class BundleEvaluateBench
{
    private static readonly string Bundle = MakeBundle(3 * 1024 * 1024);

    private ScriptEnvironment? _environment;
    private V8ScriptEngine? _bare;

    [IterationSetup(Target = nameof(Environment))]
    public void SetupEnvironment()
    {
        var loader = MemoryModuleLoader.WithStartupModules();
        loader.AddModule("bundle.js", Bundle);
        _environment = new ScriptEnvironment(new ScriptEnvironmentOptions { Loader = loader, Register = BindingRegistry.Register });
    }

    [IterationSetup(Target = nameof(Bare))]
    public void SetupBare() => _bare = new V8ScriptEngine();

    [IterationCleanup]
    public void Cleanup()
    {
        _environment?.Dispose();
        _environment = null;
        _bare?.Dispose();
        _bare = null;
    }

    [Benchmark(Baseline = true)]
    public object Bare() => _bare!.Evaluate("(function (exports, require, module) {" + Bundle + "\n})({}, null, {})") ?? "";

    [Benchmark]
    public object Environment() => _environment!.Evaluate("chunk", "\r\n                   require('bundle')\r\n                ") ?? "";

    // Many small functions and object literals, like a bundler's output; each module is called once at load.
    private static string MakeBundle(int size)
    {
        var sb = new StringBuilder(size + 4096);
        sb.Append("const modules = [];\n");
        for (var i = 0; sb.Length < size; i++)
        {
            sb.Append("modules.push(function m").Append(i).Append("(exports) {\n")
              .Append("  const table = { id: ").Append(i).Append(", name: 'module").Append(i).Append("', values: [1, 2, 3, ").Append(i).Append("] };\n")
              .Append("  function f(a, b) { let s = 0; for (let k = 0; k < a; k++) { s += (k * b) % 7; } return s + table.values.length; }\n")
              .Append("  class C").Append(i).Append(" { constructor(x) { this.x = x; } get twice() { return this.x * 2; } run() { return f(this.x, 3); } }\n")
              .Append("  exports.m").Append(i).Append(" = { table, f, C: C").Append(i).Append(" };\n")
              .Append("});\n");
        }
        sb.Append("const out = {}; for (const m of modules) m(out); module.exports = Object.keys(out).length;\n");
        return sb.ToString();
    }
}
