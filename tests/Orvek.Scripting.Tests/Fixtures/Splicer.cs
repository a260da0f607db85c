using Orvek.Scripting;

namespace Fixtures;

/// <summary>An instance member taking a byte array and a byte buffer, naming the object it ran on.</summary>
public class Splicer
{
    public Splicer(string name) => Name = name;

    public string Name { get; }

    public string Join(byte[] first, ScriptByteBuffer second) =>
        Name + ":" + Describe(first) + "|" + Describe(second.Bytes.AsSpan(0, second.Count).ToArray());

    /// <summary>Hands byte buffers to callbacks of one and of three parameters, reusing one array as a channel does.</summary>
    public void Hand(Action<ScriptByteBuffer> one, Action<string, ScriptByteBuffer, string> three)
    {
        var bytes = new byte[8];
        var buffer = new ScriptByteBuffer(bytes, 0);
        Fill(buffer, 1, 2);
        one(buffer);
        Fill(buffer, 7, 8, 9);
        three("<", buffer, ">");
        Fill(buffer, 3);
        one(buffer);
    }

    private static void Fill(ScriptByteBuffer buffer, params byte[] content)
    {
        content.CopyTo(buffer.Bytes, 0);
        buffer.Count = content.Length;
    }

    // Long arrays by their length and ends, short ones whole.
    private static string Describe(byte[] bytes) =>
        bytes.Length <= 4 ? string.Join(",", bytes) : bytes.Length + "@" + bytes[0] + ".." + bytes[^1];
}
