using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Ui;

namespace Orvek.App.Tests.EndToEnd;

/// <summary>What a test sees of the running game once per frame, and what it may do: take a screenshot, close the window.</summary>
internal sealed class GameFrame
{
    private readonly DesktopHost host;

    public GameFrame(EngineRuntime runtime, DesktopHost host, string screenshotFolder)
    {
        Runtime = runtime;
        this.host = host;
        ScreenshotFolder = screenshotFolder;
    }

    public EngineRuntime Runtime { get; }

    public string ScreenshotFolder { get; }

    /// <summary>Wall-clock time since the run began; only for the run's hang guard and for saying where a stuck run stood.</summary>
    public TimeSpan Elapsed { get; internal set; }

    /// <summary>The game's own clock: scaled seconds as of this frame, the clock the game's timed waits count on.</summary>
    public double GameSeconds => Runtime.Time.TimeSinceStartAsDouble;

    /// <summary>Frames begun so far, this one included.</summary>
    public int FrameCount => Runtime.Time.FrameCount;

    /// <summary>The sample's status line, read from the toolkit; null before the scripts built it.</summary>
    public string? Status => (UiRoot.inst.GetChild("screen") as UiComponent)?.GetChild("status")?.asTextField?.text;

    public global::UIHotFixView? UpdateScreen => global::UIHotFixView.HotFixView is { isDisposed: false, parent: not null } view ? view : null;

    /// <summary>Saves this frame as screenshots/NAME.png below the test output folder.</summary>
    public string Capture(string name)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        if (File.Exists(path)) File.Delete(path);
        host.Renderer.CaptureThisFrame(path);
        return path;
    }

    private int closeIn;

    /// <summary>What the window's close button does.</summary>
    public void Close() => Runtime.Application.RequestQuitFromWindow();

    /// <summary>Closes the window <paramref name="frames"/> frames from now (a screenshot of this frame is written first).</summary>
    public void CloseAfter(int frames) => closeIn = frames;

    internal void CountDown()
    {
        if (closeIn > 0 && --closeIn == 0) Close();
    }
}
