using System.Diagnostics;

namespace Orvek.Bench.Engine;

/// <summary>
/// The world frame measured as the goal counts it: CPU time of the main thread per frame. The two
/// frames alternate in one process, each timed by the thread's own CPU clock, so neither the
/// software rasteriser's threads nor the main thread's waits for them count on either side (wall
/// time, which BenchmarkDotNet measures, includes those waits). Reports medians over the rounds.
/// </summary>
internal static class WorldFrameCpu
{
    public static void Run(int rounds, string? pictureFolder)
    {
        var bench = new WorldFrameBench();
        bench.SetUp();
        try
        {
            var ours = new double[rounds];
            var theirs = new double[rounds];
            var oursWall = new double[rounds];
            var theirsWall = new double[rounds];
            long allocated = 0;
            Action raylibFrame = bench.RaylibFrame, engineFrame = bench.EngineFrame;
            for (var i = 0; i < rounds; i++)
            {
                (theirs[i], theirsWall[i]) = Time(raylibFrame);
                var before = GC.GetAllocatedBytesForCurrentThread();
                (ours[i], oursWall[i]) = Time(engineFrame);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            if (pictureFolder is not null)
            {
                bench.SavePictures(pictureFolder);
            }

            double o = Median(ours), r = Median(theirs);
            Console.WriteLine($"main-thread CPU per frame, median of {rounds}: engine {o:F2} ms, raylib direct {r:F2} ms, ratio {o / r:F2}x");
            Console.WriteLine($"wall time per frame, median: engine {Median(oursWall):F2} ms, raylib direct {Median(theirsWall):F2} ms");
            Console.WriteLine($"allocated on the main thread: {allocated / (double)rounds:F1} B per engine frame (the measuring loop itself allocates nothing)");
        }
        finally
        {
            bench.CleanUp();
        }
    }

    private static (double Cpu, double Wall) Time(Action frame)
    {
        var wall = Stopwatch.GetTimestamp();
        var cpu = MainThreadClock.Nanoseconds();
        frame();
        return ((MainThreadClock.Nanoseconds() - cpu) / 1e6, Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
