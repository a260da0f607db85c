/*
 * Draws a toolkit text field and the debug overlay in one black window, then checks that glyphs
 * reached the screenshot. Both are added before the host runs its frames. Each check counts pixels
 * that differ from the black clear colour inside a rectangle where the text is expected, so it
 * proves that something was drawn there but not which characters.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orvek.Window.Tests.Ui;

[Collection("Window")]
public sealed class UiWindowTests
{
    [Fact]
    public void Toolkit_screen_and_debug_overlay_draw_their_glyphs_in_the_window()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "ui-overlay.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 960, Height = 540, Frames = 70, ScreenshotPath = path });
            // The same black is the background the counts below compare against; another clear
            // colour would make empty areas count as text.
            host.Renderer.ClearColour = new Orvek.Engine.Mathematics.Color(0, 0, 0, 1);
            using var driver = UiStageDriver.Install(runtime);

            var tip = new UiTextField { text = "下载进度:2.38MB/9.54MB", fontSize = 28, color = Orvek.Engine.Mathematics.Color.white };
            tip.SetXY(20, 400);
            tip.SetSize(500, 40);
            UiRoot.inst.AddChild(tip);
            new SceneObject("Boot").AddComponent<FPSWidget>();

            host.Run();

            // guiArea starts at the window width - 550; labels are right-aligned in its nested area.
            int w = host.Window.Width;
            Assert.True(PngFile.CountNotBackground(path, new Color(0, 0, 0, 255), new Rectangle(20, 400, 400, 40)) > 300, "toolkit text");
            // For a window 960 wide this rectangle starts at x 420 and y 280.
            Assert.True(PngFile.CountNotBackground(path, new Color(0, 0, 0, 255), new Rectangle(w - 550 + 10, 50 + 230, 160, 60)) > 300, "toolkit switch button");
            Assert.True(PngFile.CountNotBackground(path, new Color(0, 0, 0, 255), new Rectangle(w - 300, 60, 210, 40)) > 100, "frame-rate label");
        }
        finally
        {
        }
    }
}
