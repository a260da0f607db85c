namespace OrvekTS;

/// <summary>The string-keyed event bus shared by the host and the scripts. Main thread only.</summary>
public partial class EventCenter
{
    public delegate void EventCallBack(object? thisobj, object?[]? args);

    private static EventCenter? _instance;

    private readonly Dictionary<string, List<EventObj>> eventDic = new();

    public static EventCenter Instance => _instance ??= new EventCenter();

    // Callers may add to and remove from it (a field-like event updates by compare-and-swap);
    // the centre itself never raises it.
#pragma warning disable CS0067
    public event EventCallBack? callback;
#pragma warning restore CS0067

    public void bind(string eventName, object? thisObj, EventCallBack? callBack)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var entry = ObjectPool.Instance.getObj<EventObj>();
        entry.init(thisObj, callBack);
        if (eventDic.TryGetValue(eventName, out var list))
        {
            foreach (var existing in list)
            {
                if (SameBound(existing.thisObj, thisObj) && Equals(existing.handler, callBack))
                {
                    Log.logWarning("EventCenter 重复注册事件, " + eventName);
                    return;
                }
            }
        }
        else
        {
            list = new List<EventObj>();
            eventDic[eventName] = list;
        }
        list.Add(entry);
    }

    public void unbind(string eventName, object? thisObj)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!eventDic.TryGetValue(eventName, out var list))
        {
            return;
        }
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (SameBound(list[i].thisObj, thisObj))
            {
                ObjectPool.Instance.recycle(list[i]);
                list.RemoveAt(i);
                break;
            }
        }
        if (list.Count == 0)
        {
            eventDic.Remove(eventName);
        }
    }

    public void unbindAll(object? thisObj)
    {
        List<string>? drop = null;
        foreach (var (name, list) in eventDic)
        {
            if (list.Count == 0)
            {
                continue;
            }
            var removed = list.RemoveAll(entry =>
            {
                if (!SameBound(entry.thisObj, thisObj))
                {
                    return false;
                }
                ObjectPool.Instance.recycle(entry);
                return true;
            });
            if (removed > 0 && list.Count == 0)
            {
                (drop ??= new List<string>()).Add(name);
            }
        }
        if (drop == null)
        {
            return;
        }
        foreach (var name in drop)
        {
            eventDic.Remove(name);
        }
    }

    /// <summary>
    /// Bound objects match by identity; a text, number or boolean (as a script's string, number or boolean arrives,
    /// boxed anew on every call) matches by its value, so a script can unbind what it bound with one.
    /// </summary>
    private static bool SameBound(object? bound, object? thisObj) =>
        ReferenceEquals(bound, thisObj)
        || (bound is string or bool or double or long or System.Numerics.BigInteger && bound.Equals(thisObj));

    /// <summary>
    /// Calls every binding of the name over a copy taken now: bindings added meanwhile wait for the
    /// next raise, removed ones are skipped because recycling cleared them.
    /// </summary>
    public void eventFunc(string eventName, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!eventDic.TryGetValue(eventName, out var list))
        {
            return;
        }
        var copy = list.ToArray();
        foreach (var entry in copy)
        {
            var target = entry.thisObj;
            var handler = entry.handler;
            // An entry bound without a handler is passed over rather than failing every raise
            // and starving the handlers bound after it.
            if (target == null || handler == null)
            {
                continue;
            }
            handler(target, args);
        }
    }
}
