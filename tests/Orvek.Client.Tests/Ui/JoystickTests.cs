/*
 * Exercises the on-screen joystick from its start-up component to the callbacks that report angles
 * and the end of a drag. StartJoystick adds JoystickMain and runs a frame, after which the module
 * is read from _joystick. Tests send touches straight to the stage and compare positions in root
 * units, with y growing downwards. The fixture's package gives the layout: a touch area of x 0 to
 * 960 and y 540 to 1080, and a rest centre of (250, 880).
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;
using OrvekTS;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class JoystickTests : IDisposable
{
    private readonly HeadlessEngine engine = new();
    private readonly ConsoleCapture console = new();
    private readonly JoyPackageFixture package;
    private readonly List<float> angles = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so these hold the callbacks as they
    /// were before the test replaces them.
    /// </summary>
    private readonly TSMain.JoyCallBack? savedMove = TSMain.Instance.joyCallBack;
    private readonly TSMain.JoyEndCallBack? savedEnd = TSMain.Instance.joyEndCallBack;
    private int ends;

    public JoystickTests()
    {
        Stage.inst.SetSize(1920, 1080);
        package = new JoyPackageFixture();
        // Every reported angle lands in the list in order, so tests can check both the values and
        // how often a report came.
        TSMain.Instance.joyCallBack = angles.Add;
        TSMain.Instance.joyEndCallBack = () => ends++;
    }

    public void Dispose()
    {
        TSMain.Instance.joyCallBack = savedMove;
        TSMain.Instance.joyEndCallBack = savedEnd;
        package.Dispose();
        console.Dispose();
        engine.Dispose();
    }

    private JoystickMain StartJoystick()
    {
        var main = new SceneObject("joystick").AddComponent<JoystickMain>();
        engine.Step();
        return main;
    }

    /// <summary>
    /// x and y are the top left corner, so half the size is added. The resting button at (200,
    /// 830), 100 wide and high, gives (250, 880).
    /// </summary>
    private static Vector2 CentreOf(UiObject o) => new(o.x + o.width * 0.5f, o.y + o.height * 0.5f);

    [Fact]
    public void It_sets_up_beneath_the_whole_root_hidden_at_rest()
    {
        // Something must already be in the root, or finding the joystick at index 0 would prove
        // nothing about its order.
        UiRoot.inst.AddChild(new UiComponent());
        var j = StartJoystick()._joystick!;

        Assert.Equal("Joy", UiRoot.inst.GetChildAt(0).name);
        Assert.False(j._button.visible);
        Assert.False(j._center.visible);
        Assert.False(j._button.changeStateOnClick);
        // The rest point is the ring's centre: 150 + 100 and 780 + 100.
        Assert.Equal((250f, 880f), (j._InitX, j._InitY));
        Assert.Equal((-1, 120), (j.touchId, j.radius));
    }

    [Theory]
    [InlineData(1f, 400f, 700f)]
    [InlineData(0.5f, 200f, 350f)]
    public void A_touch_shows_ring_and_selected_button_under_the_finger_in_root_units(float scale, float stageX, float stageY)
    {
        // At scale 0.5 the stage is 960 × 540 pixels but the root stays 1920 × 1080, so a touch at
        // (200, 350) means (400, 700).
        Stage.inst.contentScaler.SetConstantPixelSize(1920, 1080, UIContentScaler.ScreenMatchMode.MatchWidthOrHeight, scale);
        Stage.inst.SetSize(1920 * scale, 1080 * scale);
        var j = StartJoystick()._joystick!;

        Stage.inst.HandleTouchBegin(0, stageX, stageY);

        Assert.True(j._button.visible && j._center.visible && j._button.selected);
        Assert.Equal(new Vector2(400f, 700f), CentreOf(j._button));
        Assert.Equal(new Vector2(400f, 700f), CentreOf(j._center));
        // The thumb points from the rest centre to the finger: atan2(-180, 150) is about -50.2
        // degrees, and 90 more gives 39.8.
        Assert.Equal(MathF.Atan2(700f - 880f, 400f - 250f) * 180f / MathF.PI + 90f, j._thumb.rotation, 3);
        Assert.Empty(angles);
    }

    [Theory]
    [InlineData(-30f, 700f, 0f, 700f)]
    [InlineData(1500f, 700f, 960f, 700f)]
    [InlineData(400f, 1200f, 400f, 1080f)]
    [InlineData(400f, 300f, 400f, 540f)]
    public void A_drag_started_elsewhere_begins_inside_the_touch_area_and_root(float x, float y, float startX, float startY)
    {
        var j = StartJoystick()._joystick!;
        // These touches begin outside the touch area or the root, so the drag is started by
        // passing the stage's event to Trigger.
        Stage.inst.onTouchBegin.Add(j.Trigger);

        Stage.inst.HandleTouchBegin(3, x, y);

        Assert.Equal(3, j.touchId);
        // Each coordinate is clamped by itself: x 1500 becomes 960 while y 700 stays, and y 300 is
        // brought down to 540.
        Assert.Equal((startX, startY), (j._startStageX, j._startStageY));
        Assert.Equal(new Vector2(startX, startY), CentreOf(j._button));
    }

    /// <summary>
    /// With the radius of 120, a drag of 300 to the right holds the button at 120, while drags of
    /// 50 are followed in full. Down is 90 degrees because y grows downwards.
    /// </summary>
    [Theory]
    [InlineData(300f, 0f, 0f, 120f, 0f)]
    [InlineData(0f, 50f, 90f, 0f, 50f)]
    [InlineData(0f, -50f, -90f, 0f, -50f)]
    [InlineData(-50f, 0f, 180f, -50f, 0f)]
    public void A_drag_reports_its_angle_and_holds_the_button_within_the_radius(float dx, float dy, float angle, float bx, float by)
    {
        var j = StartJoystick()._joystick!;
        Stage.inst.HandleTouchBegin(0, 500f, 800f);
        Stage.inst.HandleTouchMove(0, 500f + dx, 800f + dy);

        var reported = Assert.Single(angles);
        Assert.Equal(reported + 90f, j._thumb.rotation, 3);
        // Straight left may come out as 180 or -180, depending on the sign of a zero, so only the
        // size is compared there.
        Assert.Equal(angle, MathF.Abs(angle) == 180f ? MathF.Abs(reported) : reported, 3);
        var c = CentreOf(j._button);
        Assert.Equal(500f + bx, c.x, 3);
        Assert.Equal(800f + by, c.y, 3);
    }

    [Fact]
    public void The_button_follows_the_fingers_steps_so_pulling_back_brings_it_back_by_the_step()
    {
        var j = StartJoystick()._joystick!;
        Stage.inst.HandleTouchBegin(0, 500f, 800f);
        Stage.inst.HandleTouchMove(0, 800f, 800f);
        Stage.inst.HandleTouchMove(0, 700f, 800f);

        // The first move is held at 500 + 120 = 620, and the step back of 100 gives 520. Measuring
        // from the start instead would leave the button at 620, since the finger is still 200
        // away.
        Assert.Equal(520f, CentreOf(j._button).x, 3);
        Assert.Equal(new[] { 0f, 0f }, angles);
    }

    /// <summary>
    /// The edge wins over the radius: 10 - 100 would put the centre at -90 and it stops at 0; 1000
    /// + 120 would give 1120 and it stops at 1080.
    /// </summary>
    [Theory]
    [InlineData(10f, 700f, -100f, 0f, 0f, 700f)]
    [InlineData(500f, 1000f, 0f, 200f, 500f, 1080f)]
    public void The_button_never_leaves_the_left_or_bottom_edge_of_the_root(float x, float y, float dx, float dy, float cx, float cy)
    {
        var j = StartJoystick()._joystick!;
        Stage.inst.HandleTouchBegin(0, x, y);
        Stage.inst.HandleTouchMove(0, x + dx, y + dy);

        Assert.Equal(new Vector2(cx, cy), CentreOf(j._button));
    }

    [Fact]
    public void A_release_without_moving_raises_one_end_and_returns_to_rest()
    {
        var j = StartJoystick()._joystick!;
        var moduleEnds = 0;
        j.onEnd.Add(() => moduleEnds++);
        Stage.inst.HandleTouchBegin(0, 500f, 800f);
        Stage.inst.HandleTouchEnd(0, 500f, 800f);

        Assert.Empty(angles);
        // The shared callback and the module's own event each fire once, even though no angle was
        // reported.
        Assert.Equal((1, 1), (ends, moduleEnds));
        Assert.Equal(-1, j.touchId);
        Assert.False(j._button.visible || j._center.visible || j._button.selected);
        Assert.Equal(0f, j._thumb.rotation);
        Assert.Equal(new Vector2(250f, 880f), CentreOf(j._button));
        Assert.Equal(new Vector2(250f, 880f), CentreOf(j._center));
    }

    [Fact]
    public void A_second_finger_neither_takes_over_nor_ends_the_drag_and_the_first_is_followed_outside_the_area()
    {
        var j = StartJoystick()._joystick!;
        Stage.inst.HandleTouchBegin(0, 500f, 800f);
        // The second finger goes through a whole touch inside the area, and none of it may reach
        // the running drag.
        Stage.inst.HandleTouchBegin(1, 300f, 900f);
        Stage.inst.HandleTouchMove(1, 350f, 900f);
        Stage.inst.HandleTouchEnd(1, 350f, 900f);

        Assert.Equal(0, j.touchId);
        Assert.True(j._button.visible);
        Assert.Empty(angles);
        Assert.Equal(0, ends);

        // The first finger goes 700 straight up, out of the area, and still reports -90. It then
        // ends at another x, which adds no second angle.
        Stage.inst.HandleTouchMove(0, 500f, 100f);
        Stage.inst.HandleTouchEnd(0, 1800f, 100f);
        Assert.Equal(-90f, Assert.Single(angles), 3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void With_radius_zero_the_button_stays_at_the_start_and_each_step_gives_the_angle()
    {
        var j = StartJoystick()._joystick!;
        j.radius = 0;
        Stage.inst.HandleTouchBegin(0, 500f, 800f);
        Stage.inst.HandleTouchMove(0, 530f, 830f);
        Stage.inst.HandleTouchMove(0, 530f, 800f);

        Assert.Equal(new Vector2(500f, 800f), CentreOf(j._button));
        Assert.Equal(45f, angles[0], 3);
        // The angle comes from the last step, (0, -30), and not from the start point, which would
        // give 0.
        Assert.Equal(-90f, angles[1], 3);
    }

    [Theory]
    [InlineData(27, true)]
    [InlineData(13, false)]
    public void Escape_quits_the_application(int key, bool quits)
    {
        // Key 27 must make the runtime ask to quit, while 13 must leave it running.
        StartJoystick();
        Stage.inst.HandleKeyDown(key);
        Assert.Equal(quits, engine.Runtime.Application.QuitRequested);
    }

    /// <summary>
    /// In order: no package at all, a package without the "Joy" component, a "joystick" that is an
    /// image and not a button, and a button without a "thumb" child.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "id": "joy01", "name": "Joy", "items": [ { "id": "c1", "name": "Other", "type": "component" } ] }""")]
    [InlineData("""{ "id": "joy01", "name": "Joy", "items": [ { "id": "c1", "name": "Joy", "type": "component", "children": [ { "type": "image", "name": "joystick" }, { "type": "image", "name": "joystick_touch" }, { "type": "image", "name": "joystick_center" } ] } ] }""")]
    [InlineData("""{ "id": "joy01", "name": "Joy", "items": [ { "id": "c1", "name": "Joy", "type": "component", "children": [ { "type": "button", "name": "joystick" }, { "type": "image", "name": "joystick_touch" }, { "type": "image", "name": "joystick_center" } ] } ] }""")]
    public void Missing_content_is_reported_and_leaves_the_joystick_out(string? json)
    {
        JoystickMain main;
        // The inner fixture takes over the loader that the constructor set, and puts it back at
        // the end of the block; they must be disposed in this nested order.
        using (new JoyPackageFixture(json))
        {
            main = StartJoystick();
        }

        // One more frame runs with no joystick present, to show that the component copes without
        // it.
        engine.Step();

        Assert.Null(main._joystick);
        Assert.Contains(console.Lines, l => l.Severity is "error" or "Exception");
        Assert.False(engine.Runtime.Application.QuitRequested);
    }
}
