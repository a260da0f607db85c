using System.Diagnostics;
using Orvek.ContentBuilder;
using Orvek.DevServer;

namespace Orvek.Play;

/// <summary>
/// Orvek.Play --repo FOLDER --game PATH/Orvek.dll [--offline] [--frames N] [--screenshot PATH]
/// Builds the sample when it changed, serves it from an in-process dev server on a free loopback
/// port (unless offline), runs the game against it as a child process and stops the server when
/// the game exits. Exits with the game's exit code.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var rest = new List<string>();
        string? repo = null, game = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repo" && i + 1 < args.Length) repo = args[++i];
            else if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else rest.Add(args[i]);
        }

        PlayOptions options;
        try
        {
            options = PlayOptions.Parse(rest);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("play: " + e.Message);
            Console.Error.WriteLine(PlayOptions.Usage);
            return 2;
        }

        if (repo is null || game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("play: --repo and --game (the built Orvek.dll) are needed");
            return 2;
        }

        var gameFolder = Path.GetDirectoryName(Path.GetFullPath(game))!;
        var cache = Path.Combine(repo, ".cache", "play");
        var major = System.Reflection.AssemblyName.GetAssemblyName(game).Version?.Major ?? 1;
        var sample = SampleContent.InRepository(repo, Path.Combine(cache, "sample"), major);
        using var key = DevKeyStore.LoadOrCreate(DevKeyStore.DefaultPath(), out var created);
        if (created) Console.WriteLine("created the development signing key " + DevKeyStore.DefaultPath());
        try
        {
            var built = sample.Build(key, Console.Out);
            InstallBuiltin(sample, Path.Combine(gameFolder, "content"), Path.Combine(cache, "builtin.stamp"), built);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine("play: the sample package could not be built: " + e.Message);
            return 1;
        }

        var settingsPath = Path.Combine(cache, "settings.json");
        DevServerHost? server = null;
        try
        {
            if (!options.Offline)
            {
                server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = sample.ServerRoot, Port = 0 });
                if (options.Throttle is { } rate) server.AddFault(new DevServerFault { PathContains = ".bundle", ThrottleBytesPerSecond = rate });
                Console.WriteLine($"dev server at {server.BaseUrl}");
            }

            PlaySettings.Write(settingsPath, Path.Combine(gameFolder, "settings.json"), server?.BaseUrl, SampleContent.PublicKey(key));
            if (options.Measure && server is not null)
            {
                var code = options.MeasureWorldOnly ? 0 : await Measurement.MeasureAsync(game, settingsPath, server, Console.Out);
                return code != 0 ? code : await WorldMeasurement.MeasureAsync(repo, cache, game, key, major, Console.Out, crowdOnly: options.MeasureCrowdOnly);
            }

            return await RunGameAsync(game, settingsPath, options);
        }
        finally
        {
            if (server is not null)
            {
                foreach (var post in server.StatisticsPosts) Console.WriteLine("statistics post: " + post);
                await server.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Makes the game's built-in content folder a copy of the sample's, unless it already is one
    /// of this very build (the stamp names the folder and the sample's hash).
    /// </summary>
    private static void InstallBuiltin(SampleContent sample, string to, string stampPath, bool built)
    {
        var stamp = to + "\n" + sample.Stamp;
        if (!built && Directory.Exists(to) && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp) return;
        var from = sample.BuiltinRoot;
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        File.WriteAllText(stampPath, stamp);
    }

    private static async Task<int> RunGameAsync(string game, string settingsPath, PlayOptions options)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(game);
        start.ArgumentList.Add("--settings");
        start.ArgumentList.Add(settingsPath);
        if (options.Offline) start.ArgumentList.Add("--offline");
        foreach (var arg in options.GameArguments) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Ctrl+C reaches the game too; the launcher waits for it and then stops the server.
        Console.CancelKeyPress += (_, e) => e.Cancel = true;
        await process.WaitForExitAsync();
        return process.ExitCode;
    }
}
