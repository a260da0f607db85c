/*
 * Draws the update screen in a desktop window, once in normal use and once with a broken built-in
 * package. The first test creates the view, drives it with patch events and compares its text,
 * layout and pixels with a quarter-finished download. The second points the resource folder at a
 * damaged package and expects a written reason near the top and nothing lower down. Both change
 * static state, the message bus, the view or the folder, and undo it in their finally blocks.
 */
using Orvek.Client.Assets;
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Orvek.Window.Tests;

[Collection("Window")]
public sealed class UpdateScreenWindowTests
{
    [Fact]
    public void Update_screen_at_a_quarter_draws_its_bar_and_chinese_tip_in_a_desktop_window()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "update-screen-25.png");
        if (File.Exists(path)) File.Delete(path);
        // The bus is static, so it is torn down and started again to keep this test independent of
        // whatever used it before.
        MessageBus.Destroy();
        MessageBus.Initialize();
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 1280, Height = 720, Frames = 10, ScreenshotPath = path });
            using var driver = UiStageDriver.Install(runtime);
            // As the boot sets up a desktop build: constant pixel size over the 1920 x 1080 design.
            Stage.inst.contentScaler.SetConstantPixelSize(1920, 1080, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight);
            UiRoot.inst.MakeFullScreen();
            _ = new SceneObject("MusicPool");

            UIHotFixView.CreateView();
            // The view is created before the events are sent, so that it exists to receive them.
            PatchEventDefine.FoundUpdateFiles.SendEventMessage(8, 10_000_000);
            // Two of eight files and 2,500,000 of 10,000,000 bytes are both a quarter. Divided by
            // 1,048,576 the byte counts give the 2.38MB and 9.54MB expected in the tip.
            PatchEventDefine.DownloadProgressUpdate.SendEventMessage(8, 2, 10_000_000, 2_500_000);
            var view = UIHotFixView.HotFixView!;
            // Only the start is compared, because the download speed that follows is not a fixed
            // value.
            Assert.StartsWith("下载进度:2.38MB/9.54MB  下载速度:", view.m_TipTxt.text, StringComparison.Ordinal);

            host.Run();

            Assert.Equal((1280, 720), PngFile.Size(path));
            var bar = view.m_ProgressBar;
            var tip = view.m_TipTxt;
            var band = new Color(0x22, 0x2D, 0x44, 255);
            var track = new Color(0x15, 0x1C, 0x2B, 255);
            var gold = new Color(0xE8, 0xB8, 0x4A, 255);

            // The bar sits centred and is a quarter full: gold up to 25 %, the dark track after it.
            Assert.Equal(640f, bar.x + bar.width / 2, 1f);
            // One row near the bar's top edge serves both samples, at 10 % and 40 % of the width,
            // on either side of the 25 % fill.
            int barY = (int)(bar.y + 4);
            Assert.True(Near(PixelAt(path, (int)(bar.x + bar.width * 0.10f), barY), gold), "filled part");
            Assert.True(Near(PixelAt(path, (int)(bar.x + bar.width * 0.40f), barY), track), "empty part");

            // Glyphs of the tip (Chinese and Latin) and of the percentage are drawn.
            Assert.True(PngFile.CountNotBackground(path, band, new Rectangle(tip.x, tip.y, tip.width, tip.height)) > 1500, "tip text");
            // The range from 40 % to 60 % lies wholly beyond the gold part, so the dark track is
            // the right background to count against.
            Assert.True(PngFile.CountNotBackground(path, track, new Rectangle(bar.x + bar.width * 0.4f, bar.y, bar.width * 0.2f, bar.height)) > 150, "percentage");
            Assert.True(PngFile.CountNotBackground(path, new Color(0x1B, 0x24, 0x36, 255), new Rectangle(440, 220, 400, 120)) > 1500, "caption");
        }
        finally
        {
            // The host and driver are already disposed here, as they belong to the try block,
            // while the runtime still lives. The view is removed before the bus it was fed through
            // is destroyed.
            UIHotFixView.RemoveView();
            MessageBus.Destroy();
        }
    }

    [Fact]
    public void A_broken_built_in_update_screen_writes_its_reason_in_the_window()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "update-screen-broken-package.png");
        if (File.Exists(path)) File.Delete(path);
        // A fresh GUID gives each run its own folder, so the recursive delete at the end cannot
        // touch another run's files.
        var folder = Path.Combine(Path.GetTempPath(), "orvek-broken-builtin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "HotFixView"));
        // The text is well-formed JSON, but the image item's file is a number where a name would
        // stand.
        File.WriteAllText(Path.Combine(folder, "HotFixView", "HotFix.json"), """{ "id": "uug6xmhn", "name": "HotFix", "items": [ { "id": "a", "type": "image", "file": 5 } ] }""");
        // Kept so that the finally block can put the static setting back for later tests.
        var builtin = UIHotFixViewResources.BuiltinFolder;
        UIHotFixViewResources.BuiltinFolder = folder;
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 1280, Height = 720, Frames = 5, ScreenshotPath = path });
            using var driver = UiStageDriver.Install(runtime);
            Stage.inst.contentScaler.SetConstantPixelSize(1920, 1080, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight);
            UiRoot.inst.MakeFullScreen();

            UIHotFixViewScreen.Instance.CreateView();
            host.Run();

            // The background is sampled near the bottom right corner, below both counted areas, so
            // the test needs no fixed colour.
            var background = PixelAt(path, 1270, 710);
            Assert.True(PngFile.CountNotBackground(path, background, new Rectangle(0, 0, 1280, 200)) > 2000, "the reason is written");
            // An exact zero: any part of the normal screen drawn from row 300 to row 699 fails the
            // test.
            Assert.Equal(0, PngFile.CountNotBackground(path, background, new Rectangle(0, 300, 1280, 400)));
        }
        finally
        {
            UIHotFixViewScreen.Instance.RemoveView();
            UIHotFixViewResources.BuiltinFolder = builtin;
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Color PixelAt(string path, int x, int y)
    {
        // Every call loads the whole PNG into native memory, which the finally block frees even if
        // the read throws.
        Image image = Raylib.LoadImage(path);
        try
        {
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Compares the sum of the red, green and blue differences and ignores alpha: 8 off in each
    /// channel gives 24 and passes, 9 off in each gives 27 and fails.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 24;
}
