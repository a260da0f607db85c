using System.Diagnostics;
using System.Globalization;
using Orvek.DevServer;

namespace Orvek.Play;

/// <summary>
/// The measured runs of the README's performance section, against a warm cache: start-up host
/// overhead, peak memory of a 10 s run, and CPU time per frame in the steady state.
/// </summary>
public static class Measurement
{
    /// <summary>
    /// The waits the boot and the patch flow prescribe on a warm start: 0.5 s before the update
    /// screen, 1 s before the asset start-up, 1 s before the package initialises, and 0.5 s before
    /// each of the version, manifest and downloader steps.
    /// </summary>
    public const double FixedWaitSeconds = 0.5 + 1 + 1 + 3 * 0.5;

    /// <param name="MainThreadCpuSeconds">The main thread alone: scripts, loop, UI and the GL calls, without the software rasterizer's worker threads.</param>
    public sealed record Run(double EntrySeconds, long PeakBytes, double CpuSeconds, double MainThreadCpuSeconds, int ExitCode, int Frames);

    public static async Task<int> MeasureAsync(string game, string settingsPath, DevServerHost server, TextWriter output)
    {
        // The first run warms the cache (and the disk cache); its numbers are not kept.
        await RunAsync(game, settingsPath, server, 400);
        var startups = new List<double>();
        for (var i = 0; i < 3; i++) startups.Add((await RunAsync(game, settingsPath, server, 400)).EntrySeconds);
        var ten = await RunAsync(game, settingsPath, server, 600);
        var longer = await RunAsync(game, settingsPath, server, 1200);
        var overhead = startups.Min() - FixedWaitSeconds;
        var perFrame = (longer.CpuSeconds - ten.CpuSeconds) / 600;
        var mainPerFrame = (longer.MainThreadCpuSeconds - ten.MainThreadCpuSeconds) / 600;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up: entry evaluated after {string.Join(", ", startups.Select(s => s.ToString("0.000", CultureInfo.InvariantCulture)))} s; minus {FixedWaitSeconds:0.0} s of fixed waits: host overhead {overhead:0.000} s (best of three)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"peak memory of a 600-frame (10 s) run: {ten.PeakBytes / (1024.0 * 1024.0):0.0} MiB resident ({ten.PeakBytes / 1e6:0.0} MB; the goal of 300 MB is 286.1 MiB)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CPU per frame: ({longer.CpuSeconds:0.000} s - {ten.CpuSeconds:0.000} s) / 600 frames = {perFrame * 1000:0.00} ms for the whole process (software GL included), {mainPerFrame * 1000:0.00} ms on the main thread"));
        return 0;
    }

    /// <summary>One game run of <paramref name="frames"/> frames: when the entry's first request reached the server, the peak resident size, the CPU time.</summary>
    /// <param name="dataFolder">Where the game keeps its content cache and preferences instead of the user's folder.</param>
    public static async Task<Run> RunAsync(string game, string settingsPath, DevServerHost server, int frames, string? dataFolder = null)
    {
        server.ClearRequests();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (dataFolder is not null) start.Environment["XDG_DATA_HOME"] = dataFolder;
        foreach (var arg in new[] { game, "--settings", settingsPath, "--frames", frames.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(arg);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        double entry = double.NaN;
        long peak = 0;
        double cpu = 0, main = 0;
        while (!process.HasExited)
        {
            if (double.IsNaN(entry) && server.Requests.Any(r => r.Path == "/notice.json")) entry = clock.Elapsed.TotalSeconds;
            peak = Math.Max(peak, Status(process.Id, "VmHWM:"));
            cpu = Math.Max(cpu, CpuSeconds($"/proc/{process.Id}/stat"));
            main = Math.Max(main, CpuSeconds($"/proc/{process.Id}/task/{process.Id}/stat"));
            await Task.Delay(1);
        }

        await process.WaitForExitAsync();
        return new Run(entry, peak, cpu, main, process.ExitCode, frames);
    }

    /// <summary>A size line of /proc/PID/status in bytes; 0 once the process is gone.</summary>
    private static long Status(int pid, string key)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
                var kb = line[key.Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>User plus system time from a /proc stat file (a process's or one thread's); 0 once it is gone.</summary>
    private static double CpuSeconds(string path)
    {
        try
        {
            var stat = File.ReadAllText(path);
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Fields 14 and 15 of the file (utime, stime) in clock ticks; the name field is cut off above.
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
