/*
 * Checks how the content scaler turns a screen size into a scale factor and root size, and how
 * points travel between screen, stage, root and local coordinates. Tests set the scaling mode
 * first, then resize the shared stage, and read the results from the root and its children.
 */
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;
using static Orvek.Engine.Ui.UIContentScaler;

namespace Orvek.Engine.Tests.Ui;

public sealed class ContentScalerTests : UiTestBase
{
    /// <summary>
    /// Matching width or height takes the smaller ratio: 2560 x 1080 gives min(1.33, 1) = 1, so the
    /// root grows sideways. Matching width alone at 960 x 1080 gives 0.5, so the root is 1080 / 0.5
    /// = 2160 high.
    /// </summary>
    [Theory]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1280, 720, 2f / 3, 1920, 1080)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 2560, 1080, 1f, 2560, 1080)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1920, 1440, 1f, 1920, 1440)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidth, 960, 1080, 0.5f, 1920, 2160)]
    [InlineData(ScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchHeight, 1920, 540, 0.5f, 3840, 1080)]
    [InlineData(ScaleMode.ConstantPixelSize, ScreenMatchMode.MatchWidthOrHeight, 1280, 720, 1f, 1280, 720)]
    public void Root_takes_the_screen_divided_by_the_scale_factor(ScaleMode mode, ScreenMatchMode match,
        int screenW, int screenH, float factor, float rootW, float rootH)
    {
        var scaler = Stage.inst.contentScaler;
        if (mode == ScaleMode.ScaleWithScreenSize) scaler.SetScaleWithScreenSize(1920, 1080, match);
        else scaler.SetConstantPixelSize(1920, 1080, match);
        Stage.inst.SetSize(screenW, screenH);

        Assert.Equal(factor, scaler.scaleFactor, 4);
        Assert.Equal(rootW, Root.width, 2);
        Assert.Equal(rootH, Root.height, 2);

        var full = new UiComponent();
        Root.AddChild(full);
        full.MakeFullScreen();
        Assert.Equal((Root.width, Root.height), (full.width, full.height));
    }

    [Fact]
    public void Stage_points_convert_to_root_coordinates_and_back_through_the_scale()
    {
        Stage.inst.contentScaler.SetScaleWithScreenSize(1920, 1080, ScreenMatchMode.MatchWidthOrHeight);
        // Half the design size gives a factor of 0.5, so stage values double on their way to the
        // root.
        Stage.inst.SetSize(960, 540);

        Assert.Equal(new Vector2(1920, 1080), Root.StageToRoot(new Vector2(960, 540)));
        // The y is flipped before scaling: 540 - 40 = 500, then 500 / 0.5 = 1000.
        Assert.Equal(new Vector2(200, 1000), Root.ScreenToRoot(new Vector2(100, 40))); // bottom-left origin flipped
        // The middle of the camera's view lands in the middle of the root.
        Assert.Equal(new Vector2(960, 540), Root.WorldToRoot(new Vector3(0, 0, 5), w => new Vector3(480 + w.x, 270 + w.y, w.z)));
        var panel = Add(Root, new UiComponent(), 100, 100, 200, 200);
        // Local 20 plus the panel's 100 is 120 in the root, and 60 on the stage after the 0.5
        // factor.
        Assert.Equal(new Vector2(60, 60), panel.LocalToGlobal(new Vector2(20, 20)));
        Assert.Equal(new Vector2(120, 120), panel.LocalToRoot(new Vector2(20, 20)));

        // Touches arrive in screen pixels and land on what is drawn there.
        panel.opaque = true;
        Assert.Same(panel, Stage.inst.HitTest(60, 60));
        // The panel starts at 100 * 0.5 = 50 stage pixels, so 49 just misses it.
        Assert.Null(Stage.inst.HitTest(49, 60));
    }

    [Fact]
    public void Resize_event_is_raised_on_a_change_only()
    {
        int raised = 0;
        Stage.inst.onStageResized.Add(() => raised++);
        // Repeats the size the stage already has, so it raises nothing; only the first change to
        // 1280 x 720 does.
        Stage.inst.SetSize(1920, 1080);
        Stage.inst.SetSize(1280, 720);
        Stage.inst.SetSize(1280, 720);
        Assert.Equal(1, raised);
        Assert.Equal((1280f, 720f), (Root.width, Root.height));
    }
}
