/*
 * Checks how per-frame input state follows what the test source is given between steps. The tests
 * set keys, buttons, pointer position or scroll on the headless engine's input, call Step to run a
 * frame, then read the static Input class, so a change has to be made before the Step that is to
 * show it.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

public sealed class InputTests
{
    [Fact]
    public void Keys_and_buttons_report_down_held_and_up_as_edges_between_frames()
    {
        using var engine = new HeadlessEngine();
        var frames = new List<string>();
        // Adds one string per frame: down, held and up bits for the space key, a slash, then the
        // same for button 0. The press before frame two gives 110 there and 010 in frame three.
        engine.Loop.AddUpdateHook("watch", () => frames.Add(
            $"{Bit(Input.GetKeyDown(KeyCode.Space))}{Bit(Input.GetKey(KeyCode.Space))}{Bit(Input.GetKeyUp(KeyCode.Space))}" +
            $"/{Bit(Input.GetPointerButtonDown(0))}{Bit(Input.GetPointerButton(0))}{Bit(Input.GetPointerButtonUp(0))}"));

        engine.Step();
        engine.Input.PressKey(KeyCode.Space);
        engine.Input.PressButton(0);
        engine.Step();
        engine.Step();
        engine.Input.ReleaseKey(KeyCode.Space);
        engine.Input.ReleaseButton(0);
        engine.Step();
        engine.Step();

        Assert.Equal(new[] { "000/000", "110/110", "010/010", "001/001", "000/000" }, frames);
    }

    [Fact]
    public void The_pointer_position_and_scroll_come_from_the_source_each_frame()
    {
        using var engine = new HeadlessEngine();
        engine.Input.PointerPosition = new Vector2(10, 20);
        engine.Input.PendingScroll = new Vector2(0, 1);

        engine.Step();
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        Assert.Equal(new Vector2(0, 1), Input.ScrollDelta);
        Assert.False(Input.AnyKey);

        engine.Step();
        Assert.Equal(Vector2.zero, Input.ScrollDelta);
    }

    private static char Bit(bool value) => value ? '1' : '0';
}
