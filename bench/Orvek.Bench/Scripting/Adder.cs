namespace Orvek.Bench.Scripting;

/// <summary>The bound members of the call benchmarks: an instance method (int, int) -> int, a property, and members
/// taking a host object, a type and a host list.</summary>
public class Adder
{
    public int Value { get; set; } = 1;

    public int Add(int a, int b) => a + b;

    public int Same(Adder? other) => other == this ? 1 : 0;

    public int Kind(Type? type) => type == typeof(Adder) ? 1 : 0;

    public int Size(List<int>? list) => list?.Count ?? 0;
}
