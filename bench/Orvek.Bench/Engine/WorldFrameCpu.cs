using System.Diagnostics;

namespace Orvek.Bench.Engine;

/// <summary>
/// The world frame measured as the goal counts it: CPU time of the main thread per frame. The two
/// frames alternate in one process, each timed by the thread's own CPU clock, so neither the
/// software rasteriser's threads nor the main thread's waits for them count on either side, and a
/// change in the machine's load meets both sides alike. Wall time is measured too, over blocks of
/// frames of one side run back to back (the blocks alternate), where a side also waits for the
/// rasteriser to finish its frames. Medians over the rounds.
/// </summary>
internal static class WorldFrameCpu
{
    private const int BlockFrames = 20;

    public static void Run(int rounds, string? pictureFolder)
    {
        var bench = new WorldFrameBench();
        bench.SetUp();
        try
        {
            var ours = new double[rounds];
            var theirs = new double[rounds];
            long allocated = 0;
            Action raylibFrame = bench.RaylibFrame, engineFrame = bench.EngineFrame;
            for (var i = 0; i < rounds; i++)
            {
                theirs[i] = CpuOf(raylibFrame);
                var before = GC.GetAllocatedBytesForCurrentThread();
                ours[i] = CpuOf(engineFrame);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            var blocks = Math.Max(1, rounds / BlockFrames);
            var oursWall = new double[blocks];
            var theirsWall = new double[blocks];
            for (var i = 0; i < blocks; i++)
            {
                theirsWall[i] = WallOf(raylibFrame);
                oursWall[i] = WallOf(engineFrame);
            }

            if (pictureFolder is not null)
            {
                bench.SavePictures(pictureFolder);
            }

            double o = Median(ours), r = Median(theirs);
            Console.WriteLine($"main-thread CPU per frame, median of {rounds}: engine {o:F2} ms, raylib direct {r:F2} ms, ratio {o / r:F2}x");
            Console.WriteLine($"wall time per frame, {BlockFrames} frames back to back, median of {blocks}: engine {Median(oursWall):F2} ms, raylib direct {Median(theirsWall):F2} ms");
            Console.WriteLine($"allocated on the main thread: {allocated / (double)rounds:F1} B per engine frame");
        }
        finally
        {
            bench.CleanUp();
        }
    }

    private static double CpuOf(Action frame)
    {
        var start = MainThreadClock.Nanoseconds();
        frame();
        return (MainThreadClock.Nanoseconds() - start) / 1e6;
    }

    private static double WallOf(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < BlockFrames; i++)
        {
            frame();
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / BlockFrames;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
