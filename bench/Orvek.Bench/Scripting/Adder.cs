namespace Orvek.Bench.Scripting;

/// <summary>The bound member of the call benchmark: an instance method (int, int) -> int.</summary>
public class Adder
{
    public int Add(int a, int b) => a + b;
}
