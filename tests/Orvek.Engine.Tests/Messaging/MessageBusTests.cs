/*
 * Checks delivery order, nesting and removal on the static message bus. Its listeners are shared
 * by the whole process, so the constructor initialises the bus and Dispose destroys it around each
 * test, and the collection keeps other engine tests from running meanwhile. Listeners write to
 * _seen, whose order is what the tests compare.
 */
using Orvek.Engine.Messaging;

namespace Orvek.Engine.Tests.Messaging;

[Collection("Engine")]
public sealed class MessageBusTests : IDisposable
{
    private sealed record Ping(string Text) : IEventMessage;

    private sealed record Pong(string Text) : IEventMessage;

    private readonly List<string> _seen = new();

    public MessageBusTests() => MessageBus.Initialize();

    public void Dispose() => MessageBus.Destroy();

    [Fact]
    public void Newest_listener_first_and_nested_sends_are_delivered_inside_the_outer_send()
    {
        MessageBus.AddListener<Ping>(m => _seen.Add("old ping " + ((Ping)m).Text));
        MessageBus.AddListener<Ping>(m =>
        {
            _seen.Add("new ping " + ((Ping)m).Text);
            // Sends from inside a listener: the pong is handled before this call returns, and only
            // then does the older ping listener get its turn.
            MessageBus.Send(new Pong("answer"));
            _seen.Add("new ping goes on");
        });
        MessageBus.AddListener<Pong>(m => _seen.Add("pong " + ((Pong)m).Text));

        MessageBus.Send(new Ping("1"));
        _seen.Add("send returned");

        Assert.Equal(["new ping 1", "pong answer", "new ping goes on", "old ping 1", "send returned"], _seen);
    }

    [Fact]
    public void Only_the_exact_type_is_delivered_and_a_message_nobody_listens_to_is_dropped()
    {
        MessageBus.AddListener<Pong>(m => _seen.Add("pong"));
        MessageBus.Send(new Ping("x"));
        Assert.Empty(_seen);
        // The overload that takes a Type can check only at run time that it is a message type;
        // string is not one.
        Assert.Throws<ArgumentException>(() => MessageBus.AddListener(typeof(string), _ => { }));
    }

    [Fact]
    public void A_send_reaches_the_listeners_as_they_stood_when_it_began()
    {
        // Registration order is closing, newest, oldest, and delivery runs backwards from it. The
        // closing listener therefore runs last, removes itself and adds another, which must wait
        // for the next send and is then the newest.
        var group = new ListenerGroup();
        group.AddListener<Ping>(_ =>
        {
            _seen.Add("closing");
            group.RemoveAllListener();
            MessageBus.AddListener<Ping>(_ => _seen.Add("added during send"));
        });
        MessageBus.AddListener<Ping>(_ => _seen.Add("newest"));
        var older = new ListenerGroup();
        older.AddListener<Ping>(_ => _seen.Add("oldest"));

        MessageBus.Send(new Ping("a"));
        Assert.Equal(["oldest", "newest", "closing"], _seen);

        _seen.Clear();
        MessageBus.Send(new Ping("b"));
        Assert.Equal(["added during send", "oldest", "newest"], _seen);
    }

    [Fact]
    public void A_group_removes_only_its_own_registrations()
    {
        var group = new ListenerGroup();
        Action<IEventMessage> shared = _ => _seen.Add("shared");
        // The same delegate is registered twice, directly and through the group, so removal has to
        // go by registration; going by delegate could take the direct one as well.
        MessageBus.AddListener<Ping>(shared);
        group.AddListener<Ping>(shared);
        group.AddListener<Pong>(_ => _seen.Add("group pong"));

        group.RemoveAllListener();
        MessageBus.Send(new Ping("a"));
        MessageBus.Send(new Pong("b"));

        Assert.Equal(["shared"], _seen);
        Assert.Equal(0, group.Count);
    }
}
