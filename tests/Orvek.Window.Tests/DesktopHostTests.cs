/*
 * Runs DesktopHost for a few scripted frames and judges it by what it leaves behind: components on
 * scene objects record what each frame saw, and the saved screenshot is read back through PngFile.
 * Each test creates the runtime first, adds its component, then opens the host, calls Run and
 * checks the component's records once the host is disposed. One test follows frame count, quit
 * filter and saved picture; the other follows a window that opens only after the first frame.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Raylib_cs;

namespace Orvek.Window.Tests;

/// <summary>
/// Window tests share one native window, so this common collection matters: xunit does not run
/// classes of the same collection in parallel.
/// </summary>
[Collection("Window")]
public sealed class DesktopHostTests
{
    private sealed class FrameCounter : Component
    {
        public int Frames;
        public bool QuitSeen;

        protected override void OnFrame() => Frames++;

        protected override void OnApplicationQuit() => QuitSeen = true;
    }

    [Fact]
    public void A_scripted_run_stops_after_its_frames_quits_through_the_filters_and_saves_the_last_frame()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "desktop-host.png");
        // A picture left by an earlier run would let the size and pixel checks pass even if this
        // run saved nothing.
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        var counter = new SceneObject("Counter").AddComponent<FrameCounter>();
        int filterCalls = 0;
        runtime.Application.AddQuitFilter(() => { filterCalls++; return true; });

        using (var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 5, ScreenshotPath = path }))
        {
            runtime.Loop.AddRenderStage("probe", RenderPhase.Ui, _ => host.Renderer.DrawText("更新完成", 20, 20, 40, new Orvek.Engine.Mathematics.Color(1, 1, 1, 1)));
            host.Run();
            Assert.Equal(5, host.FramesRun);
            Assert.Equal((host.Window.Width, host.Window.Height), PngFile.Size(path));
        }

        Assert.Equal(5, counter.Frames);
        Assert.Equal(1, filterCalls);
        Assert.True(counter.QuitSeen);
        Assert.True(runtime.Loop.QuitNow);
        // A pixel counts when its three channel differences from 20, 23, 31 add up to more than
        // 48; over 300 of the area's 10,000 pixels must do so.
        Assert.True(PngFile.CountNotBackground(path, new Color(20, 23, 31, 255), new Rectangle(20, 20, 200, 50)) > 300);
    }

    private sealed class RendererProbe : Component
    {
        /// <summary>
        /// Gets one entry per frame, so the list shows which frame first had the window's renderer
        /// as well as how many frames ran.
        /// </summary>
        public readonly List<bool> DrawnToWindow = [];

        protected override void OnFrame() => DrawnToWindow.Add(EngineRuntime.Current.Loop.Renderer is RaylibRenderer);
    }

    [Theory]
    [InlineData(4, new[] { false, true, true, true })]
    [InlineData(1, new[] { true })] // a one-frame run (a screenshot) needs the window for its only frame
    public void A_host_that_opens_the_window_after_the_first_frame_runs_that_frame_without_drawing(int frames, bool[] expected)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "late-window.png");
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        var probe = new SceneObject("Probe").AddComponent<RendererProbe>();

        using (var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = frames, ScreenshotPath = path, OpenWindowAfterFirstFrame = true }))
        {
            Assert.Throws<InvalidOperationException>(() => host.Window);
            host.Run();
            Assert.Equal(frames, host.FramesRun);
            Assert.Equal((host.Window.Width, host.Window.Height), PngFile.Size(path));
        }

        Assert.Equal(expected, probe.DrawnToWindow);
    }
}
