/*
 * Runs UiStageDriver and the OverlayGui drawing inside a headless engine, so that input, resizing
 * and drawing pass through engine steps. A test installs the driver, changes input or screen size,
 * calls Step and then looks at the stage, the driver's uiList or the overlay's draw list. Nothing
 * set on the engine's input shows up before the next Step. The counters of ToggleOverlay are
 * static, so a test sets them before it relies on them.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;

namespace Orvek.Engine.Tests.Ui;

public sealed class StageDriverTests : UiTestBase
{
    private sealed class ToggleOverlay : Component
    {
        public static bool Switch = true;
        public static int Clicks;

        protected override void OnGui()
        {
            // The left edge is 1920 - 550 = 1370, so the button inside covers 1380 to 1540 across
            // and 60 to 120 down.
            OverlayGui.BeginArea(new Rect(1920 - 550, 50, 500, 980));
            // The caption is chosen before a click flips Switch, so the pass that handles the
            // click still draws the old text.
            if (OverlayGui.Button(new Rect(10, 10, 160, 60), Switch ? "关闭UI更新" : "开启UI更新"))
            {
                Switch = !Switch;
                Clicks++;
            }
            // Cloned because the skin's label style is shared; setting these values on it directly
            // would change other labels.
            var style = OverlayGui.skin.label.Clone();
            style.alignment = OverlayAlign.MiddleRight;
            style.fontSize = 30;
            OverlayGui.Label(OverlayGui.GetRect("FPS:60.0", style), "FPS:60.0", style);
            OverlayGui.Label(OverlayGui.GetRect("b:1.0", style), "b:1.0", style);
            OverlayGui.EndArea();
        }
    }

    /// <summary>
    /// Press and release each get a step of their own, so the engine sees both. The flip uses a
    /// fixed height of 1080 and holds only while the screen has that height.
    /// </summary>
    private static void Click(HeadlessEngine engine, float stageX, float stageY)
    {
        engine.Input.PointerPosition = new Vector2(stageX, 1080 - stageY); // the engine's pointer is bottom-up
        engine.Input.PressButton(0);
        engine.Step();
        engine.Input.ReleaseButton(0);
        engine.Step();
    }

    [Fact]
    public void Engine_input_reaches_the_stage_and_the_switch_freezes_input_and_drawing()
    {
        var engine = Engine;
        using var driver = UiStageDriver.Install(engine.Runtime);
        var box = Add(Root, new UiImage(), 100, 100, 50, 50);
        var got = new List<string>();
        box.onClick.Add(c => got.Add($"click {c.inputEvent.x},{c.inputEvent.y}"));
        Stage.inst.onKeyDown.Add(c => got.Add("key " + c.inputEvent.keyCode));

        Click(engine, 120, 130);
        engine.Input.PressKey(KeyCode.Escape);
        engine.Step();
        engine.Input.ReleaseKey(KeyCode.Escape);
        Assert.Equal(new[] { "click 120,130", "key 27" }, got);
        Assert.Equal(1, driver.uiList.Count);

        Stage.enableUpdate = false;
        // Added while the stage is frozen: the draw count staying at 1 shows the list was not
        // rebuilt.
        Add(Root, new UiImage(), 0, 0, 10, 10);
        Click(engine, 120, 130);
        Assert.Equal(2, got.Count);
        Assert.Equal(1, driver.uiList.Count); // the last state stays on screen
    }

    [Fact]
    public void Stage_follows_the_window_size_and_typed_characters_reach_the_focused_box()
    {
        var engine = Engine;
        var typed = new Queue<int>("好a".Select(c => (int)c));
        // The reader gives one character per call and 0 once the queue is empty.
        using var driver = UiStageDriver.Install(engine.Runtime, () => typed.Count > 0 ? typed.Dequeue() : 0);
        int resized = 0;
        Stage.inst.onStageResized.Add(() => resized++);
        var box = Add(Root, new UiTextInput(), 0, 0, 300, 40);
        // Characters go only to the focused box, so it is touched before the first Step.
        Stage.inst.HandleTouchBegin(0, 10, 10);
        Stage.inst.HandleTouchEnd(0, 10, 10);

        engine.Step();
        engine.Runtime.Screen.SetSize(1280, 720);
        engine.Step();
        // A further step at an unchanged size must not raise the event again, so resized stays at
        // 1.
        engine.Step();

        Assert.Equal(1, resized);
        Assert.Equal((1280f, 720f), (Root.width, Root.height));
        Assert.Equal("好a", box.text);
    }

    [Fact]
    public void Overlay_buttons_click_and_labels_stack_in_their_area_whatever_the_stage_switch()
    {
        var engine = Engine;
        using var driver = UiStageDriver.Install(engine.Runtime);
        new SceneObject("overlay").AddComponent<ToggleOverlay>();
        ToggleOverlay.Switch = true;
        ToggleOverlay.Clicks = 0;
        Stage.enableUpdate = false;

        engine.Step();
        var texts = OverlayGui.drawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).ToArray();
        Assert.Equal(new[] { "关闭UI更新", "FPS:60.0", "b:1.0" }, texts.Select(t => t.TextSpan.ToString()));
        // Right-aligned labels end at the area's right edge, one line of 30 px type (37.5 apart) after another.
        var fps = texts[1];
        // M31 and M32 hold the text's x and y, so a right-aligned label starts at 1870 minus its
        // own width.
        Assert.Equal(1370 + 500 - fps.Width, fps.Transform.M31, 3);
        Assert.Equal(37.5f, texts[2].Transform.M32 - fps.Transform.M32, 3);

        Click(engine, 1370 + 20, 50 + 20);
        Assert.Equal((1, false), (ToggleOverlay.Clicks, ToggleOverlay.Switch));
        engine.Step(); // the new label shows on the next pass
        Assert.Equal("开启UI更新", OverlayGui.drawList.Commands.ToArray().First(c => c.Kind == DrawCommandKind.Text).TextSpan.ToString());

        // Pressed outside and released over the button is no click.
        engine.Input.PointerPosition = new Vector2(5, 1075);
        engine.Input.PressButton(0);
        engine.Step();
        // Bottom-up 1010 is 1080 - 1010 = 70 from the top, which lies on the button; the press at
        // 5,1075 was near the top left corner.
        engine.Input.PointerPosition = new Vector2(1390, 1010);
        engine.Input.ReleaseButton(0);
        engine.Step();
        Assert.Equal(1, ToggleOverlay.Clicks);
    }
}
