using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.App;

/// <summary>Parses the command line, opens the window and runs the engine until the application quits.</summary>
internal static class AppHost
{
    public static int Run(string[] args)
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
            return 2;
        }

        AppSettings settings;
        try
        {
            settings = AppSettings.Load(options.SettingsPath);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("orvek: " + e.Message);
            return 2;
        }

        if (options.Offline)
        {
            settings = settings with { PlayMode = Orvek.Engine.Content.ContentPlayMode.Offline };
        }

        using var runtime = new EngineRuntime(new EngineOptions
        {
            Platform = PlatformKind.LinuxPlayer,
            CommandLineArgs = options.Arguments,
        });
        runtime.Loop.TargetFrameRate = 60;

        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions
            {
                Frames = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
            });
            AddIdleScreen(runtime, host.Renderer);
            BootScene.Compose(runtime, settings);
            host.Run();
        }
        catch (Exception e) when (e is InvalidOperationException or FileNotFoundException)
        {
            Console.Error.WriteLine("orvek: " + e.Message);
            return 1;
        }

        return 0;
    }

    /// <summary>What the window shows while no content drives it.</summary>
    private static void AddIdleScreen(EngineRuntime runtime, RaylibRenderer renderer)
    {
        const string title = "Orvek";
        const string status = "没有可运行的内容 · no content loaded";
        var white = new Color(1f, 1f, 1f, 1f);
        var grey = new Color(0.7f, 0.72f, 0.78f, 1f);
        runtime.Loop.AddRenderStage("Idle screen", RenderPhase.Ui, _ =>
        {
            var titleSize = renderer.MeasureText(title, 72);
            renderer.DrawText(title, (renderer.Width - titleSize.X) / 2, renderer.Height / 2f - 90, 72, white);
            var statusSize = renderer.MeasureText(status, 32);
            renderer.DrawText(status, (renderer.Width - statusSize.X) / 2, renderer.Height / 2f + 10, 32, grey);
        });
    }
}
