/*
 * Times one download with and without a speed limit and prints how many bytes arrived in each full
 * second of the limited run. Setup publishes one random file, ClearCache empties the cache before
 * each iteration, and both benchmarks go through Download, which starts and disposes its own
 * content system.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Orvek.Engine.Content;

namespace Orvek.Bench.Content;

/// <summary>
/// A download throttled at 600,000 B/s, sampled once a second. Goal: every full one-second window within
/// ±10 % of the limit. The windows are printed; the baseline is the same file unthrottled.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class ThrottledDownloadBench
{
    private const int Limit = 600_000;
    private BenchContent _content = null!;

    [GlobalSetup]
    public void Setup() => _content = BenchContent.CreateAsync(source =>
    {
        Directory.CreateDirectory(Path.Combine(source, "big"));
        // Four times the limit is 2,400,000 bytes, about four seconds of throttled download.
        File.WriteAllBytes(Path.Combine(source, "big", "blob.bytes"), RandomNumberGenerator.GetBytes(4 * Limit));
    }).GetAwaiter().GetResult();

    [IterationSetup]
    public void ClearCache()
    {
        // Without this the bundle from the previous run would still be cached. That run's system
        // is already disposed, so the folder is no longer in use.
        if (Directory.Exists(_content.CacheRoot)) Directory.Delete(_content.CacheRoot, true);
    }

    [Benchmark(Baseline = true)]
    public void Unthrottled() => Download(0);

    [Benchmark]
    public void Throttled600k() => Download(Limit);

    private void Download(int limit)
    {
        var (system, package) = _content.Start();
        using (system)
        {
            var job = package.CreateResourceDownloader(1, 0, 60, limit);
            job.BeginDownload();
            var clock = Stopwatch.StartNew();
            var windows = new List<long>();
            long last = 0;
            // Pumps by hand rather than through BenchContent.Pump, because the byte count has to
            // be sampled between updates.
            while (!job.IsDone)
            {
                system.Update();
                Thread.Sleep(1);
                // The next sample is due at windows.Count + 1 seconds: with two windows stored, at
                // 3.0 s. Bytes after the last full second are left out, since the loop ends first.
                if (clock.Elapsed.TotalSeconds < windows.Count + 1) continue;
                windows.Add(job.CurrentDownloadBytes - last);
                last = job.CurrentDownloadBytes;
            }
            system.Update();
            if (limit > 0)
            {
                var report = string.Join(", ", windows.Select(w => w.ToString(CultureInfo.InvariantCulture)));
                // At 600,000 B/s the tolerance is 60,000, so a window passes from 540,000 to
                // 660,000 bytes inclusive.
                var within = windows.All(w => Math.Abs(w - limit) <= limit / 10);
                Console.WriteLine($"// bytes per one-second window at {limit} B/s: {report} -> {(within ? "within" : "OUTSIDE")} ±10 %");
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _content.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
