/*
 * Tests the performance overlay at two levels. PerformanceWindowTests steps a single counter by
 * hand, with chosen amounts and frame lengths, to pin down the arithmetic of its one second
 * window. FPSWidgetTests runs the overlay in a headless engine, reads the texts it draws and
 * clicks its buttons through simulated pointer input. The overlay's records and the update
 * switches are shared state, so they are reset around each engine test.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

public sealed class PerformanceWindowTests
{
    /// <summary>
    /// Each test takes a fresh counter, because Step gathers amounts and time in it.
    /// </summary>
    private static FPSWidget.PerformanceData Record() => new("FPS", FPSWidget.Paragraph_Color, 1);

    [Fact]
    public void Steady_sixty_frames_show_sixty_once_the_first_second_is_over()
    {
        var r = Record();
        for (int i = 0; i < 59; i++) r.Step(1, 1f / 60);
        Assert.Equal(0f, r.display);
        r.Step(1, 1f / 60);
        // Sixty rounded float steps may add up to slightly less than a second, so a frame more is
        // fed before the rate is read.
        r.Step(1, 1f / 60);
        Assert.Equal(60f, r.display, 2);
    }

    [Fact]
    public void Frame_crossing_the_window_end_counts_in_proportion_on_both_sides()
    {
        var r = Record();
        r.Step(10, 0.95f);
        r.Step(4, 0.1f); // 0.05 s of it lies in the closing window: f = 0.5
        // Half of the 4 falls into the closing window: 10 + 2 in one second shows 12. The other 2
        // and the remaining 0.05 s open the next window.
        Assert.Equal(12f, r.display, 3);
        Assert.Equal((2f, 0.05f), (r.value, r.time), new FloatPairComparer());
    }

    [Fact]
    public void A_long_stall_never_shows_a_negative_or_undefined_rate_and_sixty_returns()
    {
        var r = Record();
        r.Step(1, 0.5f);
        // This one frame spans more than two whole windows.
        r.Step(1, 2.5f);
        var shown = new List<float> { r.display };
        // 150 frames are 2.5 s, enough for windows made up of steady frames alone to close.
        for (int i = 0; i < 150; i++)
        {
            r.Step(1, 1f / 60);
            shown.Add(r.display);
        }
        Assert.All(shown, d => Assert.True(d >= 0 && float.IsFinite(d), $"shown {d}"));
        Assert.Equal(60f, shown[^1], 1);

        var z = Record();
        z.Step(1, 1.5f);
        z.Step(1, 0f); // a zero-length frame after a stall
        Assert.True(float.IsFinite(z.display));
    }

    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4 && MathF.Abs(a.Item2 - b.Item2) < 1e-4;
        /// <summary>
        /// Pairs that are nearly equal count as equal here, so they need equal hash codes; a
        /// constant ensures that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

[Collection("Engine")]
public sealed class FPSWidgetTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();
    private readonly UiStageDriver _driver;

    public FPSWidgetTests()
    {
        FPSWidget.ResetShared();
        Stage.inst.SetSize(1920, 1080);
        _driver = UiStageDriver.Install(_engine.Runtime);
    }

    public void Dispose()
    {
        _driver.Dispose();
        _engine.Dispose();
        FPSWidget.ResetShared();
        // The button tests flip these switches, which outlive the engine; left off, they would
        // stop updates in later tests.
        ContentSystem.enableUpdate = true;
        OrvekTS.TSMain.Instance.isEnableJSUpdate = true;
    }

    /// <summary>
    /// Keeps the drawing order: button captions come first and the records last, so tests index
    /// from either end.
    /// </summary>
    private static string[] Texts() => OverlayGui.drawList.Commands.ToArray()
        .Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.TextSpan.ToString()).ToArray();

    [Fact]
    public void Records_appear_in_order_of_first_use_below_the_frame_rate_once_an_overlay_exists()
    {
        FPSWidget.SetRecord("early", 5); // no overlay yet: nothing is kept
        new SceneObject("Boot").AddComponent<FPSWidget>();
        // 70 frames at 60 per second are more than one window, so each record has a finished value
        // to show.
        for (int i = 0; i < 70; i++)
        {
            _engine.Step(); // the scripts feed their counters inside frames
            FPSWidget.SetRecord("b", 2);
            FPSWidget.SetRecord("a", 1);
        }
        _engine.Step();
        var texts = Texts();
        // "b" is fed 2 per frame and shows 120, "a" is fed 1 and shows 60. "b" stands first
        // because it was used first, not by name.
        Assert.Equal(new[] { "FPS:60.0", "b:120.0", "a:60.0" }, texts[^3..]);
        Assert.DoesNotContain(texts, t => t.StartsWith("early", StringComparison.Ordinal));
        Assert.Throws<ArgumentNullException>(() => FPSWidget.SetRecord(null!, 1));
    }

    [Fact]
    public void First_button_stops_the_script_tick_and_offers_to_start_it_again()
    {
        new SceneObject("Boot").AddComponent<FPSWidget>();
        _engine.Step();
        // A caption names what a click will do, so 关闭 (turn off) is shown while the update is
        // running.
        Assert.Equal(new[] { "关闭JS更新", "关闭Fixed更新", "关闭Update更新", "关闭UI更新", "关闭Asset更新" }, Texts()[..5]);

        // The click lands at (1390, 80), counted from the top left of the 1920 × 1080 screen.
        ClickAt(1370 + 20, 50 + 10 + 20);
        Assert.False(OrvekTS.TSMain.Instance.isEnableJSUpdate);
        Assert.True(OrvekTS.TSMain.Instance.isEnableFixedUpdate);
        // The frame that handles a click may still draw the old caption, so another one is run
        // before reading.
        _engine.Step();
        Assert.Equal("开启JS更新", Texts()[0]);

        ClickAt(1370 + 20, 50 + 10 + 20);
        Assert.True(OrvekTS.TSMain.Instance.isEnableJSUpdate);
    }

    [Fact]
    public void Toolkit_and_asset_buttons_flip_their_switches_and_name_the_next_action()
    {
        new SceneObject("Boot").AddComponent<FPSWidget>();
        _engine.Step();
        Assert.Contains("关闭UI更新", Texts());

        // guiArea is (1920 - 550, 50, 500, 980); the toolkit button sits at (10, 230) inside it.
        ClickAt(1370 + 20, 50 + 230 + 20);
        Assert.False(Stage.enableUpdate);
        _engine.Step();
        Assert.Contains("开启UI更新", Texts()); // the overlay draws on with the stage frozen

        ClickAt(1370 + 20, 50 + 300 + 20);
        Assert.False(ContentSystem.enableUpdate);
        // The second click shows that the button still works with the stage frozen, and leaves the
        // stage running again.
        ClickAt(1370 + 20, 50 + 230 + 20);
        Assert.True(Stage.enableUpdate);
    }

    /// <summary>
    /// Takes y from the top, while the engine's pointer counts from the bottom: 80 becomes 1000.
    /// Press and release get a frame each, so the overlay sees both.
    /// </summary>
    private void ClickAt(float x, float y)
    {
        _engine.Input.PointerPosition = new Vector2(x, 1080 - y);
        _engine.Input.PressButton(0);
        _engine.Step();
        _engine.Input.ReleaseButton(0);
        _engine.Step();
    }
}
