namespace Orvek.Engine.Ui;

/// <summary>
/// What a handler learns about an event. One context is reused per dispatch depth, so handlers
/// must not keep it after they return.
/// </summary>
public sealed class EventContext
{
    private static readonly Stack<EventContext> Pool = new();

    /// <summary>The object whose listener is running now.</summary>
    public EventDispatcher? sender { get; internal set; }

    /// <summary>The object the event started on (the touched object when it bubbles).</summary>
    public object? initiator { get; internal set; }

    public string type { get; internal set; } = string.Empty;

    /// <summary>What the event carries; for touch and key events, the <see cref="InputEvent"/>.</summary>
    public object? data { get; set; }

    public InputEvent inputEvent { get; internal set; } = EmptyInput;

    public bool isDefaultPrevented { get; private set; }

    internal bool IsPropagationStopped { get; private set; }

    internal bool TouchCaptured { get; set; }

    private static readonly InputEvent EmptyInput = new();

    public void StopPropagation() => IsPropagationStopped = true;

    public void PreventDefault() => isDefaultPrevented = true;

    /// <summary>Keeps the move and end events of this touch coming to the current sender.</summary>
    public void CaptureTouch() => TouchCaptured = true;

    internal static EventContext Get()
    {
        var c = Pool.Count > 0 ? Pool.Pop() : new EventContext();
        c.IsPropagationStopped = false;
        c.isDefaultPrevented = false;
        c.TouchCaptured = false;
        return c;
    }

    internal static void Return(EventContext c)
    {
        c.sender = null;
        c.initiator = null;
        c.data = null;
        c.inputEvent = EmptyInput;
        Pool.Push(c);
    }
}
