namespace Orvek.Engine.Messaging;

/// <summary>
/// The typed message bus. Sending delivers at once, inside the send call and on the sender's thread,
/// to the listeners of the message's exact type, the most recently added first. A handler may send
/// again; that send is delivered nested, before the outer one goes on. Nothing is ever queued.
/// Main thread only.
/// </summary>
public static class MessageBus
{
    private static readonly Dictionary<Type, List<Action<IEventMessage>>> Listeners = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>Brings the bus up; a second call keeps its listeners.</summary>
    public static void Initialize() => IsInitialized = true;

    /// <summary>Removes every listener and takes the bus down.</summary>
    public static void Destroy()
    {
        Listeners.Clear();
        IsInitialized = false;
    }

    public static void AddListener<TMessage>(Action<IEventMessage> listener)
        where TMessage : IEventMessage => AddListener(typeof(TMessage), listener);

    public static void AddListener(Type messageType, Action<IEventMessage> listener)
    {
        ArgumentNullException.ThrowIfNull(messageType);
        ArgumentNullException.ThrowIfNull(listener);
        if (!typeof(IEventMessage).IsAssignableFrom(messageType))
        {
            throw new ArgumentException(messageType.Name + " is not a message type", nameof(messageType));
        }

        if (!Listeners.TryGetValue(messageType, out var list))
        {
            list = new List<Action<IEventMessage>>();
            Listeners.Add(messageType, list);
        }

        list.Add(listener);
    }

    /// <summary>Removes the most recently added registration of <paramref name="listener"/> for the type.</summary>
    public static void RemoveListener(Type messageType, Action<IEventMessage> listener)
    {
        if (!Listeners.TryGetValue(messageType, out var list))
        {
            return;
        }

        var index = list.LastIndexOf(listener);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    public static int ListenerCount(Type messageType) => Listeners.TryGetValue(messageType, out var list) ? list.Count : 0;

    /// <summary>Delivers the message to its type's listeners as they stood when the send began.</summary>
    public static void Send(IEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!Listeners.TryGetValue(message.GetType(), out var list) || list.Count == 0)
        {
            return;
        }

        // A handler may add or remove listeners (a screen closing itself); the snapshot keeps this
        // delivery to the listeners that were there when it began.
        var snapshot = list.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            snapshot[i](message);
        }
    }
}
