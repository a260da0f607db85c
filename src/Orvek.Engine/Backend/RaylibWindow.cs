using System.Diagnostics;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// The native window. It keeps running while unfocused, ignores Escape, and reports the close
/// button as a request the caller may refuse (raylib clears the close flag on every read).
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static bool nativeOpen;
    private bool _open;

    public RaylibWindow(int width = 1280, int height = 720, string title = "Orvek", int targetFrameRate = 60)
    {
        if (nativeOpen)
        {
            // raylib holds one window per process; a later instance takes it over.
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowTitle(title);
            Raylib.PollInputEvents();
        }
        else
        {
            RequireDisplay();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened: is a display (or a virtual X screen) available?");
            }

            nativeOpen = true;

            // A new GL context: whatever the painters kept from an earlier one names nothing here.
            ScenePainter.ForgetGpu();
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        TargetFrameRate = targetFrameRate;
        _open = true;
    }

    /// <summary>Fails with a clear message on a machine without a display: raylib does not survive a failed start.</summary>
    public static void RequireDisplay()
    {
        if (!nativeOpen
            && OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("No display is set (DISPLAY is empty): run under a desktop session or a virtual X screen, e.g. ./play.");
        }
    }

    /// <summary>
    /// Keeps the native window open when an instance is disposed, for the next instance to take
    /// over. Closing and reopening GL in one process can leave the driver's entry points stale, so
    /// a process that opens windows one after another (the window tests) sets this.
    /// </summary>
    public static bool ReuseAcrossInstances { get; set; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Frames per second to pace to; 0 runs unlimited. The window paces itself by sleeping to a
    /// deadline: raylib's own pacing spins on the clock for the last part of every wait, which
    /// costs the main thread a good share of a frame.
    /// </summary>
    public int TargetFrameRate
    {
        get => field;
        set
        {
            field = value;
            Raylib.SetTargetFPS(0);
            _nextFrame = 0;
        }
    }

    private long _nextFrame;

    /// <summary>True once per press of the window's close button.</summary>
    public bool PollCloseRequest() => Raylib.WindowShouldClose();

    public void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear);
    }

    /// <summary>Presents the frame, optionally saving it first as a PNG of the window's size.</summary>
    public void EndFrame(string? screenshotPath = null)
    {
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        WaitForNextFrame();
    }

    /// <summary>
    /// Sleeps until this frame's deadline; deadlines follow each other by one period, so the rate
    /// holds on average although a sleep has millisecond steps. A frame more than a period late
    /// starts the schedule again from now instead of rushing to catch up.
    /// </summary>
    private void WaitForNextFrame()
    {
        if (TargetFrameRate <= 0) return;
        long period = Stopwatch.Frequency / TargetFrameRate;
        long now = Stopwatch.GetTimestamp();
        long deadline = _nextFrame == 0 ? now + period : _nextFrame + period;
        if (deadline < now - period) deadline = now;
        _nextFrame = deadline;
        long milliseconds = (deadline - now) * 1000 / Stopwatch.Frequency;
        if (milliseconds > 0) Thread.Sleep((int)milliseconds);
    }

    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Draw calls are batched; flush them so the read-back sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                throw new IOException("Could not write the screenshot to " + full);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        if (ReuseAcrossInstances) return;
        ScenePainter.ReleaseGpu();
        Raylib.CloseWindow();
        nativeOpen = false;
    }
}
