using Orvek.Bench.Engine;

namespace Orvek.Bench.Net;

/// <summary>
/// The decode roads of <see cref="MessageDecodeBench"/> measured as the goal counts them: main-thread CPU time per
/// message, by the thread's own CPU clock, so the time the thread waits while the machine's other work runs does not
/// count. The roads alternate in blocks of messages in one process, so a change in the machine's load meets each road
/// alike; the lowest and the median block of each are printed.
/// </summary>
internal static class MessageDecodeCpu
{
    private const int BlockMessages = 2000;

    public static void Run(int rounds)
    {
        var bench = new MessageDecodeBench();
        bench.Setup();
        try
        {
            (string Name, Action Road)[] roads =
            [
                ("KeptReader", bench.KeptReader),
                ("PooledReader", bench.PooledReader),
                ("PacketBuffer", bench.PacketBuffer),
                ("ReaderOnly", bench.ReaderOnly),
                ("PacketReads", bench.PacketReads),
                ("OneCall", bench.OneCall),
                ("DeliveryOnly", bench.DeliveryOnly),
            ];
            var blocks = roads.Select(_ => new double[rounds]).ToArray();
            for (var i = 0; i < rounds; i++)
            {
                for (var r = 0; r < roads.Length; r++)
                {
                    blocks[r][i] = CpuPerMessage(roads[r].Road);
                }
            }

            Console.WriteLine($"main-thread CPU per received 1 KiB message, {rounds} blocks of {BlockMessages} each:");
            for (var r = 0; r < roads.Length; r++)
            {
                Console.WriteLine($"  {roads[r].Name,-14} lowest {blocks[r].Min(),7:F2} µs   median {Median(blocks[r]),7:F2} µs");
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double CpuPerMessage(Action road)
    {
        for (var i = 0; i < BlockMessages / 10; i++)
        {
            road();
        }

        var start = MainThreadClock.Nanoseconds();
        for (var i = 0; i < BlockMessages; i++)
        {
            road();
        }

        return (MainThreadClock.Nanoseconds() - start) / 1e3 / BlockMessages;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
