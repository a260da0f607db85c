using System.Numerics;
using Vector2 = Orvek.Engine.Mathematics.Vector2;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Ui;

/// <summary>
/// The screen the toolkit lives on: its size in pixels, the content scaler, touch and key
/// dispatch into the tree, keyboard focus and the per-frame update switch.
/// </summary>
public sealed class Stage : EventDispatcher
{
    private readonly Dictionary<int, TouchState> _touches = new();
    private readonly InputEvent _input = new();
    private readonly List<EventDispatcher> _notified = new();
    private EventListener? _onStageResized, _onTouchBegin, _onTouchMove, _onTouchEnd, _onKeyDown;
    private UiObject? _focus;

    private sealed class TouchState
    {
        public float X, Y;
        public bool Down;
        public UiObject? BeginTarget;
        public readonly List<EventDispatcher> Captures = new();
    }

    public static Stage inst
    {
        get
        {
            var toolkit = UiToolkit.Current;
            return toolkit.Stage ??= new Stage();
        }
    }

    /// <summary>
    /// While false the stage does no per-frame work at all: no input reaches the tree and the
    /// draw list is not rebuilt, so the last frame's UI stays on screen.
    /// </summary>
    public static bool enableUpdate
    {
        get => UiToolkit.Current.StageUpdate;
        set => UiToolkit.Current.StageUpdate = value;
    }

    private Stage() { }

    public UIContentScaler contentScaler { get; } = new();

    public float width { get; private set; }
    public float height { get; private set; }

    public EventListener onStageResized => _onStageResized ??= new EventListener(this, UiEvents.StageResized);
    public EventListener onTouchBegin => _onTouchBegin ??= new EventListener(this, UiEvents.TouchBegin);
    public EventListener onTouchMove => _onTouchMove ??= new EventListener(this, UiEvents.TouchMove);
    public EventListener onTouchEnd => _onTouchEnd ??= new EventListener(this, UiEvents.TouchEnd);
    public EventListener onKeyDown => _onKeyDown ??= new EventListener(this, UiEvents.KeyDown);

    /// <summary>The object that receives key input; touching a text box focuses it, touching elsewhere clears it.</summary>
    public UiObject? focus
    {
        get => _focus is { isDisposed: false, onStage: true } ? _focus : null;
        set => _focus = value;
    }

    /// <summary>The object under the mouse (touch 0) or null.</summary>
    public UiObject? touchTarget
    {
        get
        {
            var t = _touches.GetValueOrDefault(0);
            return t == null ? null : HitTest(t.X, t.Y);
        }
    }

    /// <summary>The pointer is over a touchable toolkit object.</summary>
    public bool isTouchOnUI => touchTarget != null;

    public Vector2 touchPosition
    {
        get
        {
            var t = _touches.GetValueOrDefault(0);
            return t == null ? Vector2.zero : new Vector2(t.X, t.Y);
        }
    }

    /// <summary>Sets the screen size in pixels; the root follows and the resize event is raised on a change.</summary>
    public void SetSize(float screenWidth, float screenHeight)
    {
        bool changed = width != screenWidth || height != screenHeight;
        width = screenWidth;
        height = screenHeight;
        contentScaler.Apply();
        if (changed) DispatchEvent(UiEvents.StageResized);
    }

    /// <summary>The deepest touchable object at a stage point, or null.</summary>
    public UiObject? HitTest(float stageX, float stageY)
    {
        var root = UiRoot.inst;
        if (!Matrix3x2.Invert(root.LocalMatrix, out var inv)) return null;
        var hit = root.HitTest(System.Numerics.Vector2.Transform(new System.Numerics.Vector2(stageX, stageY), inv));
        return hit == root ? null : hit;
    }

    public void HandleTouchBegin(int touchId, float x, float y)
    {
        if (!enableUpdate) return;
        var t = Touch(touchId);
        t.X = x;
        t.Y = y;
        t.Down = true;
        t.Captures.Clear();
        var target = HitTest(x, y);
        t.BeginTarget = target;
        focus = target as UiTextInput;
        _input.SetPointer(touchId, x, y);
        ((EventDispatcher?)target ?? this).BubbleEvent(UiEvents.TouchBegin, _input, _input, t.Captures);
    }

    public void HandleTouchMove(int touchId, float x, float y)
    {
        if (!enableUpdate) return;
        var t = Touch(touchId);
        if (t.X == x && t.Y == y) return;
        t.X = x;
        t.Y = y;
        _input.SetPointer(touchId, x, y);
        if (t.Captures.Count > 0)
        {
            SendToCaptures(t, UiEvents.TouchMove);
            if (!t.Captures.Contains(this)) DispatchInput(UiEvents.TouchMove, _input, null, out _, out _);
            return;
        }
        ((EventDispatcher?)HitTest(x, y) ?? this).BubbleEvent(UiEvents.TouchMove, _input, _input, null);
    }

    public void HandleTouchEnd(int touchId, float x, float y)
    {
        if (!enableUpdate) return;
        var t = Touch(touchId);
        if (!t.Down) return;
        t.X = x;
        t.Y = y;
        t.Down = false;
        _input.SetPointer(touchId, x, y);
        var target = HitTest(x, y);
        _notified.Clear();
        SendToCaptures(t, UiEvents.TouchEnd);
        _notified.AddRange(t.Captures);
        BubbleSkipping((EventDispatcher?)target ?? this, UiEvents.TouchEnd);

        var begin = t.BeginTarget;
        t.BeginTarget = null;
        t.Captures.Clear();
        if (begin != null && target != null && !begin.isDisposed
            && (target == begin || (begin is UiComponent c && c.IsAncestorOf(target))))
        {
            // The nearest object that reacts to clicks (a button around the touched picture) takes it.
            for (UiObject? o = begin; o != null && !o.HandleClick(); o = o.parent) { }
            _input.SetPointer(touchId, x, y);
            begin.BubbleEvent(UiEvents.Click, _input, _input, null);
        }
    }

    /// <summary>Keeps this touch's move and end events coming to <paramref name="target"/>, wherever the pointer goes.</summary>
    public void AddTouchMonitor(int touchId, EventDispatcher target)
    {
        var list = Touch(touchId).Captures;
        if (!list.Contains(target)) list.Add(target);
    }

    public void RemoveTouchMonitor(EventDispatcher target)
    {
        foreach (var t in _touches.Values) t.Captures.Remove(target);
    }

    /// <summary>A key press: the focused text box edits, then onKeyDown bubbles from the focus (or the stage).</summary>
    public void HandleKeyDown(int keyCode)
    {
        if (!enableUpdate) return;
        _input.SetPointer(0, touchPosition.x, touchPosition.y);
        _input.SetKey(keyCode, 0);
        var f = focus;
        (f as UiTextInput)?.HandleKey(keyCode);
        ((EventDispatcher?)f ?? this).BubbleEvent(UiEvents.KeyDown, _input, _input, null);
    }

    /// <summary>Typed text for the focused text box (control characters are ignored).</summary>
    public void HandleTextInput(int codePoint)
    {
        if (!enableUpdate || focus is not UiTextInput box) return;
        if (codePoint < 32 || codePoint == 127 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        box.InsertText(char.ConvertFromUtf32(codePoint));
    }

    /// <summary>Rebuilds the draw list of the tree; does nothing while the update switch is off.</summary>
    public bool BuildDrawList(UiDrawContext context)
    {
        if (!enableUpdate) return false;
        context.Build(UiRoot.inst);
        return true;
    }

    private TouchState Touch(int id)
    {
        if (!_touches.TryGetValue(id, out var t))
        {
            t = new TouchState();
            _touches.Add(id, t);
        }
        return t;
    }

    private void SendToCaptures(TouchState t, string type)
    {
        int count = t.Captures.Count;
        for (int i = 0; i < count && i < t.Captures.Count; i++)
        {
            var d = t.Captures[i];
            if (d is UiObject { isDisposed: true }) continue;
            d.DispatchInput(type, _input, null, out _, out _);
        }
    }

    private void BubbleSkipping(EventDispatcher from, string type)
    {
        for (EventDispatcher? d = from; d != null; d = d.BubbleParent)
        {
            if (_notified.Contains(d)) continue;
            d.DispatchInput(type, _input, from, out _, out bool stopped);
            if (stopped) break;
        }
    }
}
