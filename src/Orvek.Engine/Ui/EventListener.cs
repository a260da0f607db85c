namespace Orvek.Engine.Ui;

/// <summary>A named event of one owner, with the usual Add, Remove, Set, Clear and Call.</summary>
public sealed class EventListener
{
    public EventDispatcher owner { get; }
    public string type { get; }

    public EventListener(EventDispatcher owner, string type)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        this.type = type ?? throw new ArgumentNullException(nameof(type));
    }

    public bool isEmpty => !owner.HasEventListeners(type);

    public bool isDispatching => owner.IsDispatching(type);

    public void Add(EventCallback1 callback) => owner.AddEventListener(type, callback);
    public void Add(EventCallback0 callback) => owner.AddEventListener(type, callback);

    public void Remove(EventCallback1 callback) => owner.RemoveEventListener(type, callback);
    public void Remove(EventCallback0 callback) => owner.RemoveEventListener(type, callback);

    /// <summary>Replaces every handler of this event with the one given (or none for null).</summary>
    public void Set(EventCallback1? callback)
    {
        owner.RemoveEventListeners(type);
        if (callback != null) owner.AddEventListener(type, callback);
    }

    public void Set(EventCallback0? callback)
    {
        owner.RemoveEventListeners(type);
        if (callback != null) owner.AddEventListener(type, callback);
    }

    public void Clear() => owner.RemoveEventListeners(type);

    /// <summary>Raises the event on the owner only (no bubbling). True when a handler prevented the default.</summary>
    public bool Call() => owner.DispatchEvent(type, null, null);

    public bool Call(object? data) => owner.DispatchEvent(type, data, null);

    /// <summary>Raises the event on the owner and then on each parent up to the stage.</summary>
    public bool BubbleCall() => owner.BubbleEvent(type, null);

    public bool BubbleCall(object? data) => owner.BubbleEvent(type, data);
}
