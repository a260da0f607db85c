using System.Diagnostics;
using Orvek.Bench.Engine;

namespace Orvek.Bench.Net;

/// <summary>
/// Each message of a decode road timed on its own, by the main thread's CPU clock and by the wall clock, to tell a
/// road that is slow all through from one that a few slow messages carry: percentiles, the share of the time the
/// slowest tenth takes, and the collections on both sides that fell inside messages; beside each message a fixed
/// piece of host work is timed too (<see cref="FixedHostWork"/>). The script engine's collections
/// are not counted by the engine for the host; a message after which the script heap holds less than before it
/// had one (the heap is read between messages, outside the timed part).
/// </summary>
internal static class MessageDecodeSpread
{
    public static void Run(int messages, string[] roadNames)
    {
        var bench = new MessageDecodeBench();
        bench.Setup();
        try
        {
            var all = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
            {
                ["KeptReader"] = bench.KeptReader,
                ["PooledReader"] = bench.PooledReader,
                ["DeliveryOnly"] = bench.DeliveryOnly,
                ["PacketBuffer"] = bench.PacketBuffer,
            };
            var roads = roadNames.Length == 0 ? ["KeptReader", "DeliveryOnly"] : roadNames;
            var engine = bench.Environment.Engine;
            var clockCost = ClockCost();
            Console.WriteLine($"{messages} messages a road, each timed alone (the clocks' own cost, {clockCost:F2} µs, taken off)");
            foreach (var name in roads)
            {
                var road = all[name];
                for (var i = 0; i < 2000; i++) road();

                var cpu = new double[messages];
                var control = new double[messages];
                var wall = new double[messages];
                var scriptGc = new bool[messages];
                var hostGc = new bool[messages];
                var allocated = 0L;
                var used = engine.GetRuntimeHeapInfo().UsedHeapSize;
                for (var i = 0; i < messages; i++)
                {
                    var gcs = GC.CollectionCount(0);
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    var wallStart = Stopwatch.GetTimestamp();
                    var cpuStart = MainThreadClock.Nanoseconds();
                    road();
                    var cpuEnd = MainThreadClock.Nanoseconds();
                    var wallEnd = Stopwatch.GetTimestamp();
                    allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                    hostGc[i] = GC.CollectionCount(0) != gcs;
                    cpu[i] = (cpuEnd - cpuStart) / 1e3 - clockCost;
                    wall[i] = Stopwatch.GetElapsedTime(wallStart, wallEnd).TotalMicroseconds - clockCost;
                    var controlStart = MainThreadClock.Nanoseconds();
                    FixedHostWork.Run();
                    control[i] = (MainThreadClock.Nanoseconds() - controlStart) / 1e3 - clockCost;
                    var now = engine.GetRuntimeHeapInfo().UsedHeapSize;
                    scriptGc[i] = now < used;
                    used = now;
                }

                Console.WriteLine($"{name}: .NET {allocated / (double)messages:F0} B a message, {hostGc.Count(g => g)} .NET collections, " +
                                  $"{scriptGc.Count(g => g)} script-heap collections");
                Print("  cpu ", cpu, scriptGc, hostGc);
                Print("  wall", wall, scriptGc, hostGc);
                Print("  ctrl", control, scriptGc, hostGc);
                if (System.Environment.GetEnvironmentVariable("DECODE_SPREAD_DUMP") is { } dump)
                    File.WriteAllLines(dump + "." + name + ".txt", cpu.Select((c, i) => $"{c:F2} {wall[i]:F2} {(scriptGc[i] ? 1 : 0)} {(hostGc[i] ? 1 : 0)} {control[i]:F2}"));
            }
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Print(string label, double[] times, bool[] scriptGc, bool[] hostGc)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double P(double q) => sorted[(int)Math.Min(sorted.Length - 1, q * sorted.Length)];
        var total = sorted.Sum();
        var slowTenth = sorted.Skip(sorted.Length * 9 / 10).Sum();
        var withGc = times.Where((_, i) => scriptGc[i] || hostGc[i]).ToArray();
        var withoutGc = times.Where((_, i) => !scriptGc[i] && !hostGc[i]).ToArray();
        Console.WriteLine($"{label} mean {total / sorted.Length,6:F2}  p10 {P(0.1),6:F2}  p50 {P(0.5),6:F2}  p90 {P(0.9),6:F2}  " +
                          $"p99 {P(0.99),7:F2}  max {sorted[^1],8:F1} µs; slowest tenth {100 * slowTenth / total:F0} % of the time; " +
                          $"mean without collections {(withoutGc.Length > 0 ? withoutGc.Average() : 0),6:F2}, " +
                          $"with {(withGc.Length > 0 ? withGc.Average() : 0),8:F1} µs ({withGc.Length})");
    }

    private static double ClockCost()
    {
        var least = double.MaxValue;
        for (var i = 0; i < 10000; i++)
        {
            var a = MainThreadClock.Nanoseconds();
            var b = MainThreadClock.Nanoseconds();
            least = Math.Min(least, (b - a) / 1e3);
        }
        return least;
    }
}
