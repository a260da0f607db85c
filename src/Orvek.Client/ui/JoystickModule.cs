using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;

namespace OrvekTS;

/// <summary>
/// A floating virtual stick over four named children of a UI component. One touch at a time
/// drives it: the button follows the finger's steps within <see cref="radius"/> of where the touch
/// began, the thumb turns toward the drag, and "onMove" carries the angle in degrees (0 right,
/// 90 down, since y grows downward); "onEnd" is raised on release. Positions are the UI root's.
/// </summary>
public class JoystickModule : EventDispatcher
{
    internal const string MoveEvent = "onMove";
    internal const string EndEvent = "onEnd";

    internal float _InitX;
    internal float _InitY;
    internal float _startStageX;
    internal float _startStageY;
    internal float _lastStageX;
    internal float _lastStageY;
    internal UiButton _button;
    internal UiObject _touchArea;
    internal UiObject _thumb;
    internal UiObject _center;
    internal int touchId;

    public JoystickModule(UiComponent mainView)
    {
        ArgumentNullException.ThrowIfNull(mainView);
        onMove = new EventListener(this, MoveEvent);
        onEnd = new EventListener(this, EndEvent);
        _button = Child(mainView, "joystick").asButton
            ?? throw new InvalidOperationException("joystick: the child \"joystick\" is not a button");
        _button.changeStateOnClick = false;
        _thumb = Child(_button, "thumb");
        _touchArea = Child(mainView, "joystick_touch");
        _center = Child(mainView, "joystick_center");
        _center.visible = false;
        _button.visible = false;
        _InitX = _center.x + _center.width * 0.5f;
        _InitY = _center.y + _center.height * 0.5f;
        touchId = -1;
        radius = 120;
        _touchArea.onTouchBegin.Add(OnTouchBegin);
        _touchArea.onTouchMove.Add(OnTouchMove);
        _touchArea.onTouchEnd.Add(OnTouchEnd);
    }

    public EventListener onMove { get; }

    public EventListener onEnd { get; }

    public int radius { get; set; }

    /// <summary>Starts a drag from a touch that began elsewhere, exactly as a touch on the touch area would.</summary>
    public void Trigger(EventContext context) => OnTouchBegin(context);

    private void OnTouchBegin(EventContext context)
    {
        if (touchId != -1)
        {
            return;
        }

        var evt = InputOf(context);
        touchId = evt.touchId;
        var p = UiRoot.inst.StageToRoot(evt.position);
        _button.visible = true;
        _button.selected = true;

        var x = p.x;
        var right = _touchArea.x + _touchArea.width;
        if (x < 0f)
        {
            x = 0f;
        }
        else if (x > right)
        {
            x = right;
        }

        var y = p.y;
        var bottom = UiRoot.inst.height;
        if (y > bottom)
        {
            y = bottom;
        }
        else if (y < _touchArea.y)
        {
            y = _touchArea.y;
        }

        _lastStageX = _startStageX = x;
        _lastStageY = _startStageY = y;
        _center.visible = true;
        CentreOn(_center, x, y);
        CentreOn(_button, x, y);
        _thumb.rotation = MathF.Atan2(y - _InitY, x - _InitX) * 180f / MathF.PI + 90f;

        // The finger may leave the touch area; its moves and release must still arrive.
        Stage.inst.AddTouchMonitor(touchId, _touchArea);
    }

    private void OnTouchMove(EventContext context)
    {
        var evt = InputOf(context);
        if (touchId == -1 || evt.touchId != touchId)
        {
            return;
        }

        var p = UiRoot.inst.StageToRoot(evt.position);
        var mx = p.x - _lastStageX;
        var my = p.y - _lastStageY;
        _lastStageX = p.x;
        _lastStageY = p.y;

        // The button follows the finger's step, not its place, so pulling back past the rim
        // brings the button back by the same step.
        var cx = _button.x + mx + _button.width * 0.5f;
        var cy = _button.y + my + _button.height * 0.5f;
        var ox = cx - _startStageX;
        var oy = cy - _startStageY;
        var r = MathF.Atan2(oy, ox);
        var angle = r * 180f / MathF.PI;
        _thumb.rotation = angle + 90f;

        var lx = radius * MathF.Cos(r);
        var ly = radius * MathF.Sin(r);
        if (MathF.Abs(ox) > MathF.Abs(lx))
        {
            ox = lx;
        }

        if (MathF.Abs(oy) > MathF.Abs(ly))
        {
            oy = ly;
        }

        var bx = MathF.Max(_startStageX + ox, 0f);
        var by = _startStageY + oy;
        var bottom = UiRoot.inst.height;
        if (by > bottom)
        {
            by = bottom;
        }

        CentreOn(_button, bx, by);
        onMove.Call(angle);
    }

    private void OnTouchEnd(EventContext context)
    {
        var evt = InputOf(context);
        if (touchId == -1 || evt.touchId != touchId)
        {
            return;
        }

        touchId = -1;
        _center.visible = false;
        CentreOn(_button, _InitX, _InitY);
        _button.selected = false;
        _thumb.rotation = 0f;
        _button.visible = false;
        CentreOn(_center, _InitX, _InitY);
        onEnd.Call();
    }

    private static InputEvent InputOf(EventContext context) =>
        context.data as InputEvent ?? context.inputEvent;

    private static void CentreOn(UiObject obj, float x, float y) =>
        obj.SetXY(x - obj.width * 0.5f, y - obj.height * 0.5f);

    private static UiObject Child(UiComponent parent, string name) =>
        parent.GetChild(name) ?? throw new InvalidOperationException($"joystick: the child \"{name}\" is missing from \"{parent.name}\"");
}
