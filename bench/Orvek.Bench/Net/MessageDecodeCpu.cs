using System.Diagnostics;
using Orvek.Bench.Engine;

namespace Orvek.Bench.Net;

/// <summary>
/// The decode roads of <see cref="MessageDecodeBench"/> measured as the goal counts them: main-thread CPU time per
/// message, by the thread's own CPU clock, so the time the thread waits while the machine's other work runs does not
/// count. The roads alternate in blocks of messages in one process, so a change in the machine's load meets each road
/// alike, after some seconds of warming up (the first second of messages runs before the runtime has compiled the
/// host's code fully, two to three times slower). For each road: the lowest and the median block; the median of the
/// blocks' median messages, which is the road's own work without the collections that fall into a block; and the
/// median block's time in pauses (messages over ten times the block's median), with the .NET collections in it and
/// their pause time (the rest of the pauses is mostly the script engine's collections).
/// Fixed pieces of host work (<see cref="FixedHostWork"/>) run in blocks of their own among the roads: the median is
/// also given over the rounds in which they ran within a tenth of their quickest, the rounds in which the machine did
/// not slow the whole thread.
/// </summary>
internal static class MessageDecodeCpu
{
    private const int BlockMessages = 2000;

    public static void Run(int rounds, string[] only)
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
                ("WideHostWork", FixedHostWork.RunWide),
                ("FixedHostWork", FixedHostWork.Run),
            ];
            if (only.Length > 0)
                roads = roads.Where(r => only.Contains(r.Name, StringComparer.OrdinalIgnoreCase) || r.Name.EndsWith("HostWork")).ToArray();

            var warming = Stopwatch.StartNew();
            for (var pass = 0; pass < 3 || warming.Elapsed < TimeSpan.FromSeconds(3); pass++)
            {
                foreach (var (_, road) in roads)
                    Measure(road);
            }

            var blocks = roads.Select(_ => new Block[rounds]).ToArray();
            for (var i = 0; i < rounds; i++)
            {
                for (var r = 0; r < roads.Length; r++)
                    blocks[r][i] = Measure(roads[r].Road);
            }

            var control = blocks[^1].Select(b => b.Cpu).ToArray();
            var quiet = Enumerable.Range(0, rounds).Where(i => control[i] <= 1.1 * control.Min()).ToArray();
            Console.WriteLine($"main-thread CPU per received 1 KiB message, {rounds} blocks of {BlockMessages} each " +
                              $"({quiet.Length} rounds quiet: the fixed host work within a tenth of its quickest):");
            for (var r = 0; r < roads.Length; r++)
            {
                var cpu = blocks[r].Select(b => b.Cpu).ToArray();
                var middle = blocks[r].OrderBy(b => b.Cpu).ElementAt(rounds / 2);
                Console.WriteLine($"  {roads[r].Name,-14} lowest {cpu.Min(),6:F2}  median {Median(cpu),6:F2}  " +
                                  $"quiet rounds' median {Median(quiet.Select(i => cpu[i]).ToArray()),6:F2}  " +
                                  $"median message {Median(blocks[r].Select(b => b.MedianMessage).ToArray()),6:F2} µs; " +
                                  $"median block: {middle.Pauses,5:F2} µs a message in pauses, {middle.HostPause,5:F2} of them .NET's " +
                                  $"({middle.Collections} collections, {middle.Older} of the older generations)");
                if (System.Environment.GetEnvironmentVariable("DECODE_CPU_BLOCKS") != null)
                    Console.WriteLine("    " + string.Join(" ", blocks[r].Select(b => $"{b.Cpu:F1}/{b.Pauses:F1}/{b.HostPause:F1}/{b.Collections}")));
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private readonly record struct Block(double Cpu, double MedianMessage, double Pauses, int Collections, double HostPause, int Older);

    private static Block Measure(Action road)
    {
        for (var i = 0; i < BlockMessages / 10; i++)
            road();

        // Each message also by the wall clock, which is cheap to read, to tell a block slowed by a few long pauses
        // from one slowed all through.
        var each = new double[BlockMessages];
        var collections = GC.CollectionCount(0);
        var older = GC.CollectionCount(1);
        var paused = GC.GetTotalPauseDuration();
        var start = MainThreadClock.Nanoseconds();
        for (var i = 0; i < BlockMessages; i++)
        {
            var t = Stopwatch.GetTimestamp();
            road();
            each[i] = Stopwatch.GetTimestamp() - t;
        }
        var cpu = (MainThreadClock.Nanoseconds() - start) / 1e3 / BlockMessages;
        collections = GC.CollectionCount(0) - collections;
        older = GC.CollectionCount(1) - older;
        var hostPause = (GC.GetTotalPauseDuration() - paused).TotalMicroseconds / BlockMessages;

        var toMicroseconds = 1e6 / Stopwatch.Frequency;
        Array.Sort(each);
        var median = each[BlockMessages / 2] * toMicroseconds;
        var pauses = each.Where(e => e * toMicroseconds > 10 * median).Sum() * toMicroseconds / BlockMessages;
        return new Block(cpu, median, pauses, collections, hostPause, older);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
