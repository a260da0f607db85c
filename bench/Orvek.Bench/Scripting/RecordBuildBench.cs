using BenchmarkDotNet.Attributes;
using Orvek.Scripting.Binding;

namespace Orvek.Bench.Scripting;

/// <summary>
/// Building one type's registration record on first use (GetRegisterInfo plus the environment's member tables), for a
/// small type and for a library type with many members. Goal: under 50 µs.
/// </summary>
[MemoryDiagnoser]
public class RecordBuildBench
{
    [Benchmark(Baseline = true)]
    public TypeBinding SmallType() => Build(typeof(Adder), Orvek_Bench_Scripting_Adder_Wrap.GetRegisterInfo);

    [Benchmark]
    public TypeBinding LibraryType() =>
        Build(typeof(Dictionary<string, object>), System_Collections_Generic_Dictionary_string_object__Wrap.GetRegisterInfo);

    private static TypeBinding Build(Type type, Func<TypeRegistration> loader)
    {
        var bridge = ScriptBridge.CreateDetached();
        bridge.AddLazyBindingLoader(type, loader);
        return bridge.GetBinding(type);
    }
}
