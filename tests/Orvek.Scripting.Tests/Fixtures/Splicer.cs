using Orvek.Scripting;

namespace Fixtures;

/// <summary>An instance member taking a byte array and a byte buffer, naming the object it ran on.</summary>
public class Splicer
{
    public Splicer(string name) => Name = name;

    public string Name { get; }

    public string Join(byte[] first, ScriptByteBuffer second) =>
        Name + ":" + Describe(first) + "|" + Describe(second.Bytes.AsSpan(0, second.Count).ToArray());

    // Long arrays by their length and ends, short ones whole.
    private static string Describe(byte[] bytes) =>
        bytes.Length <= 4 ? string.Join(",", bytes) : bytes.Length + "@" + bytes[0] + ".." + bytes[^1];
}
