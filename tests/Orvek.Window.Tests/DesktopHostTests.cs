using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Raylib_cs;

namespace Orvek.Window.Tests;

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
        Assert.True(PngFile.CountNotBackground(path, new Color(20, 23, 31, 255), new Rectangle(20, 20, 200, 50)) > 300);
    }
}
