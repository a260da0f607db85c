/*
 * Passes registrations on to MessageBus and remembers each type and delegate, so that an owner can
 * withdraw them together.
 */
namespace Orvek.Engine.Messaging;

/// <summary>The registrations of one listening object, removable all at once.</summary>
public sealed class ListenerGroup
{
    private readonly List<(Type Type, Action<IEventMessage> Listener)> _registrations = new();

    public int Count => _registrations.Count;

    public void AddListener<TMessage>(Action<IEventMessage> listener)
        where TMessage : IEventMessage => AddListener(typeof(TMessage), listener);

    public void AddListener(Type messageType, Action<IEventMessage> listener)
    {
        // The bus throws on a bad argument, so a refused listener is not recorded.
        MessageBus.AddListener(messageType, listener);
        _registrations.Add((messageType, listener));
    }

    public void RemoveAllListener()
    {
        foreach (var (type, listener) in _registrations)
        {
            MessageBus.RemoveListener(type, listener);
        }

        // Makes a repeated call remove nothing more.
        _registrations.Clear();
    }
}
