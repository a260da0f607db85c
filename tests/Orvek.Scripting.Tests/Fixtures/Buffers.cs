using Orvek.Scripting;

namespace Fixtures;

public static class Buffers
{
    /// <summary>Returns a buffer whose array is longer than its count.</summary>
    public static ScriptByteBuffer Make(int count)
    {
        var bytes = new byte[count + 8];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(i + 1);
        return new ScriptByteBuffer(bytes, count);
    }

    public static string Describe(ScriptByteBuffer buffer) =>
        buffer.Count + ":" + string.Join(",", buffer.Bytes.Take(buffer.Count));

    public static Hidden MakeHidden() => new();

    public static Task<Ticket> Later(Task<int> gate) => After(gate);

    private static async Task<Ticket> After(Task<int> gate) => new(await gate);

    public static int Thread() => Environment.CurrentManagedThreadId;

    public static void Boom() => throw new InvalidOperationException("boom");
}
