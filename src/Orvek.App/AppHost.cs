using System.Reflection;
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;

namespace Orvek.App;

/// <summary>Parses the command line, opens the window and runs the engine until the application quits.</summary>
internal static class AppHost
{
    /// <summary>The command line or the settings were refused.</summary>
    public const int BadArgumentsExitCode = 2;

    /// <summary>The window or the built-in content could not be brought up.</summary>
    public const int StartFailedExitCode = 1;

    /// <summary>A scripted run (--frames) ended without the script entry having run: the patch failed, or the entry threw.</summary>
    public const int ScriptsNotStartedExitCode = 3;

    public static int Run(string[] args) => Run(args, null);

    internal static int Run(string[] args, AppRunHooks? hooks)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("orvek: " + e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return BadArgumentsExitCode;
        }

        AppSettings settings;
        try
        {
            settings = AppSettings.Load(options.SettingsPath);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("orvek: " + e.Message);
            return BadArgumentsExitCode;
        }

        if (options.Offline)
        {
            settings = settings with { PlayMode = Orvek.Engine.Content.ContentPlayMode.Offline };
        }

        // The scripts start seconds later, after the patch flow; their library loads meanwhile.
        // Its start-up reads its 10 MB of Unicode tables from a mapped assembly into an array it
        // drops at once, which only a full collection takes back, and none comes for minutes of
        // play: one right then, while the boot's first wait shows a still screen, and the pages
        // of that read given back, return both for the session.
        _ = Orvek.Scripting.Hosting.ScriptEnvironment.WarmUp().ContinueWith(
            static _ =>
            {
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                ReadOnceMappings.Release(ReadOnceMappings.UnicodeTablesAssembly);
            },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        using var runtime = new EngineRuntime(new EngineOptions
        {
            Platform = PlatformKind.LinuxPlayer,
            DevelopmentBuild = settings.DevelopmentBuild,
            CommandLineArgs = options.Arguments,
            Version = AppVersion(),
            ConfigFolder = Below(hooks?.DataFolder, "config"),
            PersistentDataFolder = Below(hooks?.DataFolder, "data"),
            TemporaryDataFolder = Below(hooks?.DataFolder, "cache"),
        });
        runtime.Loop.TargetFrameRate = 60;

        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                OpenWindowAfterFirstFrame = true,
            });
            using var ui = UiStageDriver.Install(runtime, DesktopHost.NextTypedCharacter);
            BootScene.Compose(runtime, settings);
            hooks?.Started?.Invoke(runtime, host);
            host.Run();
        }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException)
        {
            Console.Error.WriteLine("orvek: " + e.Message);
            return StartFailedExitCode;
        }

        // A script that drives a run must be able to tell a run that never got to the game from a good one.
        if (options.Frames is not null && OrvekTS.TSMain.Instance.StartTask is not { IsCompletedSuccessfully: true })
        {
            Console.Error.WriteLine("orvek: the run ended before the game's scripts had started; the log above says why");
            return ScriptsNotStartedExitCode;
        }

        return 0;
    }

    /// <summary>This executable's version, whoever hosts it (the resource server's folder follows its major part).</summary>
    internal static string AppVersion()
    {
        var assembly = typeof(AppHost).Assembly;
        var informational = assembly.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational))
        {
            return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? informational[..plus] : informational;
    }

    private static string? Below(string? folder, string name) => folder is null ? null : Path.Combine(folder, name);
}
