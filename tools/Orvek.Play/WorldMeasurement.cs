/*
 * Measures two variations of the sample world and prints the results. MeasureAsync runs the crowd
 * first and then, unless only the crowd was asked for, the sweep. Both paths build a SampleContent
 * variation, serve it from a local dev server and write a settings file with that server's address
 * and the public key. The crowd's figures come from separate game runs, which are subtracted from
 * each other. The sweep runs the app on a thread of this process, where log entries from the sweep
 * script say when to count and when to quit.
 */
using System.Globalization;
using System.Security.Cryptography;
using Orvek.DevServer;
using Orvek.Engine.Backend;
using Orvek.Engine.Core;

namespace Orvek.Play;

/// <summary>
/// The measured runs of the sample world, each on a variation of the sample built beside the
/// sample and installed in a data folder of its own (so the player's cache never sees it): a
/// crowd of 200 characters walking, measured in separate game processes, and a 60 s camera
/// sweep across a 64 x 64-tile map, run in this process so that what the destroyed map leaves
/// behind (textures, held assets) can be counted.
/// </summary>
public static class WorldMeasurement
{
    /// <summary>The desktop frame cap: a minute is this many frames.</summary>
    private const int FramesPerSecond = 45;

    /// <summary>
    /// Goes into both the world configuration and the report line, so the printed number is the one
    /// that was run.
    /// </summary>
    public const int Crowd = 200;

    public static async Task<int> MeasureAsync(string repo, string cache, string game, ECDsa key, int major, TextWriter output, bool crowdOnly = false)
    {
        var crowd = await CrowdAsync(repo, cache, game, key, major);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"world with {Crowd} characters walking: main thread {crowd.MainPerFrame * 1000:0.00} ms a frame ({crowd.WholePerFrame * 1000:0.00} ms for the whole process, software GL included); peak memory of a 60 s run {crowd.PeakBytes / (1024.0 * 1024.0):0.0} MiB resident"));
        // Leaves before the sweep is built, which also saves its minute of camera movement.
        if (crowdOnly) return 0;
        var sweep = await SweepAsync(repo, cache, key, major);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"60 s sweep of a 64 x 64-tile map: up to {sweep.MostTiles} tile objects at once; live textures {sweep.Before.Textures} before the map, {sweep.After.Textures} after it was destroyed"));
        output.WriteLine("  held before the map: " + string.Join(", ", sweep.Before.Assets) + "; bundles " + string.Join(", ", sweep.Before.Bundles));
        output.WriteLine("  held after it:       " + string.Join(", ", sweep.After.Assets) + "; bundles " + string.Join(", ", sweep.After.Bundles));
        return 0;
    }

    public sealed record CrowdResult(double MainPerFrame, double WholePerFrame, long PeakBytes);

    public readonly record struct Counts(int Textures, string[] Assets, string[] Bundles);

    public sealed record SweepResult(Counts Before, Counts After, int MostTiles);

    /// <summary>Two runs of the crowd, a third and a minute long; the difference over the extra frames is the steady frame.</summary>
    public static async Task<CrowdResult> CrowdAsync(string repo, string cache, string game, ECDsa key, int major)
    {
        // The callback writes into the staged copy after the sample's own files, so it replaces
        // world.json there and leaves the repository alone. WriteAllText creates no folder, so the
        // sample must bring its config folder.
        var sample = Variation(repo, cache, "crowd", major, stage =>
            File.WriteAllText(Path.Combine(stage, "config", "world.json"), "{ \"map\": \"m1\", \"characters\": " + Crowd + ", \"seed\": 11 }"));
        // Must come before anything else is put in OutputRoot: a rebuild deletes that whole
        // folder, including settings and data.
        sample.Build(key, TextWriter.Null);
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = sample.ServerRoot, Port = 0 });
        var settings = Path.Combine(sample.OutputRoot, "settings.json");
        // The server has to be running by now, because its address goes into the settings.
        // GetFullPath lets a bare file name for the game still yield a folder.
        PlaySettings.Write(settings, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game))!, "settings.json"), server.BaseUrl, SampleContent.PublicKey(key));
        var data = Path.Combine(sample.OutputRoot, "data");
        // The result is dropped on purpose. This run fills the data folder that the next two
        // share, so neither of them carries the first installation.
        await Measurement.RunAsync(game, settings, server, 400, data);
        var shorter = await Measurement.RunAsync(game, settings, server, 20 * FramesPerSecond, data);
        var minute = await Measurement.RunAsync(game, settings, server, 60 * FramesPerSecond, data);
        // Start-up work is in both runs and cancels out. With 2700 and 900 frames, 1800 remain; 29
        // s against 11 s of CPU time would give 18 / 1800 = 10 ms a frame. The peak memory is no
        // difference and comes from the long run alone.
        var frames = minute.Frames - shorter.Frames;
        return new CrowdResult(
            (minute.MainThreadCpuSeconds - shorter.MainThreadCpuSeconds) / frames,
            (minute.CpuSeconds - shorter.CpuSeconds) / frames,
            minute.PeakBytes);
    }

    /// <summary>The sweep bundle in this process: counts at its marks, and the most tile objects the map held at once.</summary>
    public static async Task<SweepResult> SweepAsync(string repo, string cache, ECDsa key, int major)
    {
        var sample = Variation(repo, cache, "sweep", major, stage =>
        {
            Orvek.SampleArt.SampleArt.WriteLargeMap(stage);
            // Replaces the staged bundle with the sweep script, which writes the log marks
            // RunSweep waits for.
            File.Copy(Path.Combine(repo, "tools", "Orvek.Play", "measure", "sweep.js"), Path.Combine(stage, "js", "bundle.js"), overwrite: true);
        });
        sample.Build(key, TextWriter.Null);
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = sample.ServerRoot, Port = 0 });
        var settings = Path.Combine(sample.OutputRoot, "settings.json");
        PlaySettings.Write(settings, Path.Combine(AppContext.BaseDirectory, "settings.json"), server.BaseUrl, SampleContent.PublicKey(key));
        // RunSweep blocks until the app has ended, so the server is disposed only after the sweep
        // no longer needs it.
        return RunSweep(settings, Path.Combine(sample.OutputRoot, "data"));
    }

    private static SweepResult RunSweep(string settings, string data)
    {
        Counts before = default, after = default;
        var most = 0;
        EngineRuntime? running = null;
        var done = false;
        // Reacts to two of the script's marks: "baseline", logged before the map is made, and
        // "done", logged after unused assets were unloaded. The "destroyed" mark between them
        // matches neither test. Renaming a mark in the script means changing it here too.
        void OnLog(LogEntry entry)
        {
            if (!entry.Text.StartsWith("sweep", StringComparison.Ordinal)) return;
            if (entry.Text.Contains("baseline", StringComparison.Ordinal)) before = CountNow();
            if (entry.Text.Contains("done", StringComparison.Ordinal))
            {
                after = CountNow();
                done = true;
            }
        }

        SweepResult? result = null;
        var thread = new Thread(() =>
        {
            EngineLog.MessageLogged += OnLog;
            try
            {
                Orvek.App.AppHost.Run(["--settings", settings], new Orvek.App.AppRunHooks
                {
                    DataFolder = data,
                    Started = (runtime, _) =>
                    {
                        running = runtime;
                        runtime.Loop.AddUpdateHook("sweep measurement", () =>
                        {
                            // The layer exists only while the map does, so a failed lookup is
                            // normal before and after it. Keeping the maximum over the updates
                            // makes the peak survive the map's destruction.
                            if (SceneObject.Find("MapView/map_layer") is { } layer) most = Math.Max(most, layer.Transform.ChildCount);
                            // Quitting waits for the next update, so the log handler itself only
                            // counts and sets the flag.
                            if (done) runtime.Application.RequestQuitFromWindow();
                        });
                    },
                });
            }
            finally
            {
                // The event is static, so a handler left on it would outlive this run and keep its
                // captured locals alive.
                EngineLog.MessageLogged -= OnLog;
            }

            result = new SweepResult(before, after, most);
        })
        { Name = "sweep" };
        thread.Start();
        // After the join no other thread writes the captured locals, so they can be read without a
        // lock.
        thread.Join();
        // The app can also end without the "done" mark, for example when the script fails and the
        // window is closed; the counts would then mean nothing.
        if (!done) throw new InvalidOperationException("the sweep did not finish");
        return result!;
    }

    /// <summary>
    /// Reads static state of the engine, which is why the sweep has to run in this process. Without
    /// a current package both lists are empty.
    /// </summary>
    private static Counts CountNow()
    {
        var (assets, bundles) = OrvekTS.AssetsPackageMgr.Instance.CurrentPackage?.Held ?? ([], []);
        return new Counts(RaylibTexture.LiveCount, assets, bundles);
    }

    /// <summary>
    /// The name sets the output folder (such as measure-crowd) and enters the source hash. The
    /// variations lie side by side in the cache folder and so share one last-version file, which
    /// keeps their versions distinct.
    /// </summary>
    private static SampleContent Variation(string repo, string cache, string name, int major, Action<string> write) =>
        new(Path.Combine(repo, "content", "sample"), Path.Combine(repo, "src", "Orvek.Scripting", "StartupModules"), Path.Combine(cache, "measure-" + name), major)
        {
            Variant = (name, write),
        };
}
