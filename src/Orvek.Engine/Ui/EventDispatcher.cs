/*
 * Keeps a list of handlers per event name and runs them in the order they were added. The raising
 * methods take a pooled EventContext, fill it, pass it to the private Invoke and return it in a
 * finally block. BubbleEvent repeats Invoke along the BubbleParent chain with one shared context.
 * While a list is running, removals only blank its slots so that indices stay put, and the
 * outermost Invoke compacts the list afterwards.
 */
using Orvek.Engine.Core;
namespace Orvek.Engine.Ui;

/// <summary>
/// Owns named events. Handlers added or removed while an event is being raised take effect
/// from the next raise, and a failing handler is logged without stopping the others.
/// </summary>
public class EventDispatcher
{
    /// <summary>
    /// Null until the first add. A name keeps its entry after its handlers are removed, so finding
    /// the key does not prove that a handler exists.
    /// </summary>
    private Dictionary<string, HandlerList>? _handlers;

    private sealed class HandlerList
    {
        public readonly List<Delegate?> Items = new();
        /// <summary>
        /// Counts the raises of this list now running; it reaches 2 when a handler raises the same
        /// event on the same object again.
        /// </summary>
        public int Dispatching;
        public bool HasHoles;

        /// <summary>
        /// Waits until the outermost raise has left, because closing the holes earlier would shift
        /// the indices that outer loops still use.
        /// </summary>
        public void Compact()
        {
            if (!HasHoles || Dispatching > 0) return;
            Items.RemoveAll(d => d is null);
            HasHoles = false;
        }
    }

    /// <summary>The dispatcher that bubbling continues to after this one.</summary>
    internal virtual EventDispatcher? BubbleParent => null;

    public void AddEventListener(string type, EventCallback1 callback) => AddDelegate(type, callback);
    public void AddEventListener(string type, EventCallback0 callback) => AddDelegate(type, callback);

    public void RemoveEventListener(string type, EventCallback1 callback) => RemoveDelegate(type, callback);
    public void RemoveEventListener(string type, EventCallback0 callback) => RemoveDelegate(type, callback);

    public void RemoveEventListeners(string type)
    {
        if (_handlers == null || !_handlers.TryGetValue(type, out var list)) return;
        if (list.Dispatching > 0)
        {
            for (int i = 0; i < list.Items.Count; i++) list.Items[i] = null;
            list.HasHoles = true;
        }
        else list.Items.Clear();
    }

    public void RemoveEventListeners()
    {
        if (_handlers == null) return;
        // The call empties or blanks the lists but leaves the dictionary's keys alone, so this
        // enumeration stays valid.
        foreach (var type in _handlers.Keys) RemoveEventListeners(type);
    }

    public bool HasEventListeners(string type)
    {
        if (_handlers == null || !_handlers.TryGetValue(type, out var list)) return false;
        foreach (var d in list.Items) if (d != null) return true;
        return false;
    }

    public bool IsDispatching(string type) =>
        _handlers != null && _handlers.TryGetValue(type, out var list) && list.Dispatching > 0;

    /// <summary>Raises the event on this object only. True when a handler prevented the default.</summary>
    public bool DispatchEvent(string type, object? data = null, object? initiator = null)
    {
        if (_handlers == null || !_handlers.ContainsKey(type)) return false;
        var context = EventContext.Get();
        try
        {
            context.type = type;
            context.data = data;
            context.initiator = initiator ?? this;
            Invoke(type, context);
            return context.isDefaultPrevented;
        }
        finally { EventContext.Return(context); }
    }

    /// <summary>Raises the event on this object, then on each parent up to the stage.</summary>
    public bool BubbleEvent(string type, object? data) => BubbleEvent(type, data, null, null);

    internal bool BubbleEvent(string type, object? data, InputEvent? input, List<EventDispatcher>? captured)
    {
        var context = EventContext.Get();
        try
        {
            context.type = type;
            context.data = data;
            context.initiator = this;
            if (input != null) context.inputEvent = input;
            for (EventDispatcher? d = this; d != null; d = d.BubbleParent)
            {
                if (d._handlers == null || !d._handlers.ContainsKey(type)) continue;
                // Cleared for each dispatcher because the context is shared; otherwise one capture
                // would also add the later parents that have handlers. Default prevention is not
                // cleared, so it carries along the chain into the result.
                context.TouchCaptured = false;
                d.Invoke(type, context);
                if (context.TouchCaptured && captured != null && !captured.Contains(d)) captured.Add(d);
                // Tested only after Invoke, so the other handlers on d still run and just the
                // parents are skipped.
                if (context.IsPropagationStopped) break;
            }
            return context.isDefaultPrevented;
        }
        finally { EventContext.Return(context); }
    }

    /// <summary>Raises the event on this object with input attached; reports a capture and a stop of propagation.</summary>
    internal void DispatchInput(string type, InputEvent input, object? initiator, out bool captured, out bool stopped)
    {
        captured = false;
        stopped = false;
        if (_handlers == null || !_handlers.ContainsKey(type)) return;
        var context = EventContext.Get();
        try
        {
            context.type = type;
            context.initiator = initiator ?? this;
            context.inputEvent = input;
            context.data = input;
            Invoke(type, context);
            // Copied out before the context returns to the pool, where the next raise would clear
            // these flags.
            captured = context.TouchCaptured;
            stopped = context.IsPropagationStopped;
        }
        finally { EventContext.Return(context); }
    }

    private void Invoke(string type, EventContext context)
    {
        var list = _handlers![type];
        context.sender = this;
        list.Dispatching++;
        try
        {
            // Fixing the count keeps handlers added during this raise out of it. With A, B, C
            // listed, if A removes B and adds D, the count stays 3: B's slot is null and skipped,
            // C runs, D at index 3 waits, and compaction leaves A, C, D.
            int count = list.Items.Count;
            for (int i = 0; i < count; i++)
            {
                var d = list.Items[i];
                if (d == null) continue;
                try
                {
                    if (d is EventCallback1 c1) c1(context);
                    else ((EventCallback0)d)();
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }
        finally
        {
            // Must drop before Compact, which does nothing while the count is above 0.
            list.Dispatching--;
            list.Compact();
        }
    }

    private void AddDelegate(string type, Delegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _handlers ??= new Dictionary<string, HandlerList>();
        if (!_handlers.TryGetValue(type, out var list))
        {
            list = new HandlerList();
            _handlers.Add(type, list);
        }
        // Adding the same handler twice keeps one registration, so re-binding on every show is harmless.
        if (list.Items.Contains(callback)) return;
        list.Items.Add(callback);
    }

    private void RemoveDelegate(string type, Delegate callback)
    {
        if (_handlers == null || !_handlers.TryGetValue(type, out var list)) return;
        // Delegates compare by type, target and method, so a newly made delegate for the same
        // method on the same object still finds its registration.
        int i = list.Items.IndexOf(callback);
        if (i < 0) return;
        if (list.Dispatching > 0)
        {
            list.Items[i] = null;
            list.HasHoles = true;
        }
        else list.Items.RemoveAt(i);
    }
}
