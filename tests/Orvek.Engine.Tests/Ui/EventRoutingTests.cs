/*
 * Exercises event listeners and the routing of touches, keys and stage changes by calling the
 * handlers of Stage.inst directly and comparing what the callbacks recorded. Objects are placed
 * under Root with Add, input is fed by finger id and position, and the whole log is compared, so
 * an extra delivery fails a test just as a missing one does. Entries in _log stand in dispatch
 * order. xUnit makes a new instance for each test, so _log starts empty, while Stage.inst and
 * Stage.enableUpdate are static and outlive the instance.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Ui;

namespace Orvek.Engine.Tests.Ui;

public sealed class EventRoutingTests : UiTestBase
{
    private readonly List<string> _log = new();

    /// <summary>
    /// The name in who is fixed at registration and the rest is read when the event is raised, so
    /// "panel:onTouchBegin@icon" means the panel's handler ran for an event that started at the
    /// icon. A null initiator leaves nothing after the @.
    /// </summary>
    private EventCallback1 Record(string who) => c => _log.Add($"{who}:{c.type}@{((UiObject?)c.initiator)?.name}");

    [Fact]
    public void Listener_set_replaces_every_handler_and_remove_during_dispatch_spares_the_rest()
    {
        var obj = new UiObject();
        int a = 0, b = 0, c = 0;
        EventCallback0 first = () => a++;
        obj.onClick.Add(first);
        obj.onClick.Add(first); // the same handler twice stays one registration
        // On the first call this runs after first, so a is already 1 when first is removed. The
        // second call finds only this handler, which gives a = 1 and b = 2.
        obj.onClick.Add(() => { b++; obj.onClick.Remove(first); });
        obj.onClick.Call();
        obj.onClick.Call();
        Assert.Equal((1, 2), (a, b));

        obj.onClick.Set(ctx => c++);
        obj.onClick.Call();
        Assert.Equal((1, 2, 1), (a, b, c));

        // The cast picks the overload, since a bare null would fit EventCallback0 as well. Setting
        // null must leave the list empty, not holding a null handler.
        obj.onClick.Set((EventCallback1?)null);
        Assert.True(obj.onClick.isEmpty);
        // Registered ahead of the counting handler, so c going from 1 to 2 shows that dispatch
        // carries on past an exception. The exception text lands in Errors and does not reach the
        // caller of Call.
        obj.onClick.Add(() => throw new InvalidOperationException("boom"));
        obj.onClick.Add(() => c++);
        obj.onClick.Call("payload");
        Assert.Equal(2, c);
        Assert.Contains(Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Call_carries_data_and_context_is_not_kept_between_events()
    {
        var obj = new UiObject();
        object? seen = null;
        obj.onClick.Add(ctx => seen = ctx.data);
        obj.onClick.Call(42);
        Assert.Equal(42, seen);
        // If the context held on to its data, seen would still be 42 here.
        obj.onClick.Call();
        Assert.Null(seen);
    }

    [Fact]
    public void Touch_bubbles_from_the_touched_object_through_its_parents_to_the_stage()
    {
        var panel = Add(Root, new UiComponent { name = "panel" }, 100, 100, 400, 300);
        // Positions are relative to the parent: 100 + 50 puts the icon at 150 to 250 on the stage,
        // so a touch at 160,160 is inside it.
        var icon = Add(panel, new UiImage { name = "icon" }, 50, 50, 100, 100);
        icon.onTouchBegin.Add(Record("icon"));
        panel.onTouchBegin.Add(Record("panel"));
        Root.onTouchBegin.Add(Record("root"));
        Stage.inst.onTouchBegin.Add(Record("stage"));

        Stage.inst.HandleTouchBegin(0, 160, 160);

        Assert.Equal(new[] { "icon:onTouchBegin@icon", "panel:onTouchBegin@icon", "root:onTouchBegin@icon", "stage:onTouchBegin@icon" }, _log);

        _log.Clear();
        // Set drops the recording handler, so the panel logs only this line. The icon has already
        // run by then; root and stage are cut off.
        panel.onTouchBegin.Set(ctx => { _log.Add("panel stops"); ctx.StopPropagation(); });
        Stage.inst.HandleTouchBegin(1, 160, 160);
        Assert.Equal(new[] { "icon:onTouchBegin@icon", "panel stops" }, _log);
    }

    [Fact]
    public void Touch_on_empty_space_or_untouchable_objects_reaches_only_the_stage()
    {
        var panel = Add(Root, new UiComponent(), 0, 0, 400, 300); // not opaque: its empty space lets touches through
        var hidden = Add(panel, new UiImage(), 0, 0, 100, 100);
        hidden.touchable = false;
        // With no object hit, the stage itself becomes the initiator, which logs "stage:True".
        Stage.inst.onTouchBegin.Add(c => _log.Add("stage:" + (c.initiator == Stage.inst)));
        Stage.inst.HandleTouchBegin(0, 50, 50);
        Assert.Equal(new[] { "stage:True" }, _log);
        Assert.False(Stage.inst.isTouchOnUI);

        hidden.touchable = true;
        // The finger is still down from the begin above. A move looks up the target again, so the
        // changed touchable flag counts without a new touch.
        Stage.inst.HandleTouchMove(0, 51, 51);
        Assert.True(Stage.inst.isTouchOnUI);
        Assert.Same(hidden, Stage.inst.touchTarget);
    }

    [Fact]
    public void Captured_touch_keeps_its_moves_and_end_on_the_capturer_outside_its_rectangle()
    {
        var area = Add(Root, new UiImage { name = "area" }, 0, 0, 100, 100);
        var other = Add(Root, new UiImage { name = "other" }, 500, 500, 100, 100);
        area.onTouchBegin.Add(c => c.CaptureTouch());
        // Touch events carry their input event as data too.
        area.onTouchMove.Add(c => _log.Add($"area move {((InputEvent)c.data!).touchId} {c.inputEvent.x}"));
        area.onTouchEnd.Add(c => _log.Add($"area end {c.inputEvent.x}"));
        other.onTouchMove.Add(Record("other"));
        other.onTouchEnd.Add(Record("other"));

        Stage.inst.HandleTouchBegin(3, 50, 50);
        // The point 550,550 is outside area (0 to 100) and inside other (500 to 600), yet only
        // area hears the move. Capture redirects moves and does not copy them to the object under
        // the finger.
        Stage.inst.HandleTouchMove(3, 550, 550);
        Stage.inst.HandleTouchEnd(3, 550, 550);

        // The end also reaches what lies under the finger, once.
        Assert.Equal(new[] { "area move 3 550", "area end 550", "other:onTouchEnd@other" }, _log);

        _log.Clear();
        Stage.inst.HandleTouchMove(3, 560, 560); // after the end the capture is gone
        Assert.Equal(new[] { "other:onTouchMove@other" }, _log);
    }

    [Fact]
    public void Touches_are_tracked_per_finger()
    {
        var area = Add(Root, new UiImage(), 0, 0, 100, 100);
        // Only finger 1 captures, so at 900,900, outside the area, its move alone is logged. A
        // capture shared between fingers would let "move 2" through too.
        area.onTouchBegin.Add(c => { if (c.inputEvent.touchId == 1) c.CaptureTouch(); });
        area.onTouchMove.Add(c => _log.Add("move " + c.inputEvent.touchId));
        Stage.inst.HandleTouchBegin(1, 10, 10);
        Stage.inst.HandleTouchBegin(2, 20, 20);
        Stage.inst.HandleTouchMove(2, 900, 900); // finger 2 did not capture and left the area
        Stage.inst.HandleTouchMove(1, 900, 900);
        Assert.Equal(new[] { "move 1" }, _log);
    }

    [Fact]
    public void Click_needs_release_over_the_pressed_object_and_button_toggle_survives_replaced_handlers()
    {
        var button = Add(Root, new UiButton { name = "btn", changeStateOnClick = true }, 0, 0, 100, 50);
        var label = Add(button, new UiTextField { name = "label" }, 10, 10, 50, 20);
        int clicks = 0;
        // Set clears whatever onClick held, yet the tap below still flips selected, so the toggle
        // must not be kept as an ordinary handler in this list.
        button.onClick.Set(() => clicks++);

        Tap(20, 20); // lands on the label inside: the button takes it
        Assert.Equal(1, clicks);
        Assert.True(button.selected);

        // Pressed on the button but released at 400,400, outside its 100 by 50 rectangle: neither
        // the click count nor selected may change.
        Stage.inst.HandleTouchBegin(0, 20, 20);
        Stage.inst.HandleTouchEnd(0, 400, 400);
        Assert.Equal(1, clicks);
        Assert.True(button.selected);

        // With the toggle off, a tap still raises the click (1 to 2) while selected keeps its
        // value.
        button.changeStateOnClick = false;
        Tap(20, 20);
        Assert.Equal(2, clicks);
        Assert.True(button.selected);
        Assert.NotNull(label);
    }

    [Fact]
    public void Keys_go_to_the_stage_and_the_update_switch_stops_all_input()
    {
        var codes = new List<int>();
        Stage.inst.onKeyDown.Add(c => codes.Add(c.inputEvent.keyCode));
        Stage.inst.HandleKeyDown((int)KeyCode.Escape);
        Assert.Equal(new[] { 27 }, codes);

        var box = Add(Root, new UiImage(), 0, 0, 100, 100);
        int touches = 0;
        box.onTouchBegin.Add(() => touches++);
        // While this is false, neither the key nor the tap gets to a handler: codes keeps its one
        // earlier entry and touches stays 0.
        Stage.enableUpdate = false;
        Stage.inst.HandleKeyDown((int)KeyCode.Escape);
        Tap(10, 10);
        Assert.Equal((1, 0), (codes.Count, touches));

        Stage.enableUpdate = true;
        // The count becomes 1 and not 2, so the tap made while input was off was dropped, not
        // queued.
        Tap(10, 10);
        Assert.Equal(1, touches);
    }

    [Fact]
    public void Stage_events_follow_a_subtree_in_and_out_of_the_root()
    {
        var panel = new UiComponent { name = "panel" };
        var child = new UiImage { name = "child" };
        // The panel is not under Root yet, so this raises nothing; "child added" is logged only
        // once Root takes the panel.
        panel.AddChild(child);
        child.onAddedToStage.Add(() => _log.Add("child added"));
        child.onRemovedFromStage.Add(() => _log.Add("child removed"));
        panel.onRemovedFromStage.Add(() => _log.Add("panel removed"));

        Root.AddChild(panel);
        Assert.True(child.onStage);
        Root.AddChildAt(new UiImage(), 0); // re-ordering siblings raises nothing for the panel
        // Removal is reported to the child before the panel that holds it.
        panel.RemoveFromParent();
        Assert.Equal(new[] { "child added", "child removed", "panel removed" }, _log);

        Root.AddChild(panel);
        _log.Clear();
        // Disposing an object that is on the stage raises the same removal events in the same
        // order and disposes its children. Root keeps one child, the plain image inserted at index
        // 0.
        panel.Dispose();
        Assert.Equal(new[] { "child removed", "panel removed" }, _log);
        Assert.True(child.isDisposed);
        Assert.Equal(1, Root.numChildren);
    }
}
