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

    /// <summary>Completes on a worker thread.</summary>
    public static Task<Ticket> Later(int repeat) => Task.Run(async () =>
    {
        await Task.Delay(20).ConfigureAwait(false);
        return new Ticket(repeat);
    });

    public static Task<int> LaterFail() => Task.Run<int>(async () =>
    {
        await (FailAfter.Value ?? Task.CompletedTask).ConfigureAwait(false); await Task.Delay(10).ConfigureAwait(false);
        throw new InvalidOperationException("late failure");
    });

    public static int Thread() => Environment.CurrentManagedThreadId;

    public static void Boom() => throw new InvalidOperationException("boom");

    // Below the rest: error reports of the members above name their lines.
    private static readonly AsyncLocal<Task?> FailAfter = new();

    /// <summary>
    /// Holds back the failure of <see cref="LaterFail"/> calls made in the caller's flow until <paramref name="gate"/>
    /// completes, so it surely comes after the script call that started it, however the threads are scheduled.
    /// </summary>
    internal static void HoldFailuresUntil(Task gate) => FailAfter.Value = gate;
}
