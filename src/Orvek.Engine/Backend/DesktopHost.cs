using Orvek.Engine.Core;

namespace Orvek.Engine.Backend;

/// <summary>What one desktop run is asked to do.</summary>
public sealed record DesktopRunOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Stop after this many frames (a scripted run); null runs until the application quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the last frame as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public IReadOnlyList<string>? FontPaths { get; init; }

    /// <summary>
    /// Runs the first frame before the window opens, so that the scene's start (and the waits it
    /// begins) goes on while the native window and its GL context come up. Nothing is drawn or
    /// read from the input in that frame.
    /// </summary>
    public bool OpenWindowAfterFirstFrame { get; init; }
}

/// <summary>
/// Runs the engine's frame loop in the native window until the application quits: the window's
/// close button becomes a quit request that the quit filters may refuse, the loop keeps running
/// when the window loses focus, and the frame rate follows the engine's target.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly DesktopRunOptions options;

    private RaylibWindow? window;
    private RaylibRenderer? renderer;

    public DesktopHost(EngineRuntime runtime, DesktopRunOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        RaylibWindow.RequireDisplay();
        ImageCodec.Install(runtime);
        Orvek.Engine.Net.SystemClipboard.Writer = static text => Raylib_cs.Raylib.SetClipboardText(text);
        if (!options.OpenWindowAfterFirstFrame)
        {
            OpenWindow();
        }
    }

    /// <summary>The sound output, or null on a machine without one.</summary>
    public RaylibAudioDevice? Audio { get; private set; }

    public RaylibWindow Window => window ?? throw new InvalidOperationException("the window opens after the first frame");

    public RaylibRenderer Renderer => renderer ?? throw new InvalidOperationException("the window opens after the first frame");

    /// <summary>The next character typed since the last call (0 when none); feeds text input fields.</summary>
    public static int NextTypedCharacter() => Raylib_cs.Raylib.GetCharPressed();

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Runs frames until the application quits or the frame budget is spent.</summary>
    public void Run()
    {
        var previous = SynchronizationContext.Current;
        runtime.Context.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(runtime.Context);
        try
        {
            if (window is null)
            {
                RunFrameWithoutWindow();
            }

            while (!runtime.Loop.QuitNow)
            {
                if (Window.TargetFrameRate != runtime.Loop.TargetFrameRate)
                {
                    Window.TargetFrameRate = runtime.Loop.TargetFrameRate;
                }

                if (runtime.Screen.Width != Window.Width || runtime.Screen.Height != Window.Height)
                {
                    runtime.Screen.SetSize(Window.Width, Window.Height);
                }

                if (Window.PollCloseRequest())
                {
                    runtime.Application.RequestQuitFromWindow();
                }

                bool last = options.Frames is int frames && FramesRun + 1 >= frames;
                if (last)
                {
                    runtime.Application.Quit();
                }

                if (options.ScreenshotPath != null && (last || runtime.Application.QuitRequested))
                {
                    Renderer.CaptureThisFrame(options.ScreenshotPath);
                }

                runtime.Loop.RunFrame();
                FramesRun++;
                if (last)
                {
                    break;
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void OpenWindow()
    {
        window = new RaylibWindow(options.Width, options.Height, "Orvek", runtime.Loop.TargetFrameRate);
        renderer = new RaylibRenderer(window, FontFaces.Load(options.FontPaths));
        runtime.Loop.Renderer = renderer;
        Orvek.Engine.Rendering.GpuTextures.Of(runtime).RenderTargetAllocator = RaylibRenderer.CreateRenderTarget;
        runtime.InputSource = new RaylibInputSource();
        Audio = RaylibAudioDevice.TryOpen();
        if (Audio != null)
        {
            Orvek.Engine.Audio.AudioOutput.Of(runtime).Value = Audio;
            runtime.Loop.AddUpdateHook("Audio", Audio.Update);
        }
    }

    /// <summary>The first frame, at the window's size, then the window. A one-frame run opens the window first.</summary>
    private void RunFrameWithoutWindow()
    {
        if (options.Frames is not (null or > 1) || runtime.Loop.QuitNow)
        {
            OpenWindow();
            return;
        }

        runtime.Screen.SetSize(options.Width, options.Height);
        runtime.Loop.RunFrame();
        FramesRun++;
        OpenWindow();
    }

    public void Dispose()
    {
        if (Audio != null)
        {
            var output = Orvek.Engine.Audio.AudioOutput.Of(runtime);
            if (ReferenceEquals(output.Value, Audio)) output.Value = null;
            Audio.Dispose();
        }

        renderer?.Dispose();
        window?.Dispose();
    }
}
