namespace Orvek.Bench.Net;

/// <summary>
/// A fixed piece of host work of about a decode's size that allocates nothing and touches memory the way a decode
/// does. Timed beside the roads, it tells when the machine slowed the thread (another guest on the same physical core,
/// shared caches) rather than the road: it takes twice as long in such stretches although it does the same work.
/// </summary>
internal static class FixedHostWork
{
    private static readonly int[] Data = Enumerable.Range(0, 16 * 1024).Select(i => i * 7919 % 1000).ToArray();

    private static int sink;

    // 16 MiB, half the shared last-level cache: lines that other processes' work evicts come from memory again.
    private static readonly int[] Wide = new int[4 * 1024 * 1024];

    private static int wideAt;

    public static void Run()
    {
        var sum = 0;
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < Data.Length; i += 3)
                sum += Data[i] ^ (sum >> 3);
        }
        sink += sum;
    }

    /// <summary>The same size of work spread over memory: 2,048 lines of a wide array, a different stretch each time.</summary>
    public static void RunWide()
    {
        var sum = 0;
        var at = wideAt;
        for (var i = 0; i < 2048; i++)
        {
            at = (at + 16 * 97) & (Wide.Length - 1);
            sum += Wide[at] ^ (sum >> 3);
        }
        wideAt = at;
        sink += sum;
    }
}
