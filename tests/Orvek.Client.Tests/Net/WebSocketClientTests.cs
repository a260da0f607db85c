/*
 * Pins down how WebSocketClient maps socket events and states to its callbacks, using FakeSocket
 * objects that the tests drive by hand. NewChannel installs the main-thread context and passes a
 * factory that records the socket made by each Connect, so sockets[^1] is the latest one. A raised
 * event is just queued; main.Drain delivers it on the test thread, and tests assert before or
 * after that call on purpose. Dispose puts back the context that was current before the test.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Net;
using Orvek.Scripting;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

/// <summary>Channels over hand-driven sockets, delivering into a main-thread context the test pumps.</summary>
public sealed class WebSocketClientTests : IDisposable
{
    /// <summary>
    /// Read when the test object is built, before NewChannel replaces the current context.
    /// </summary>
    private readonly SynchronizationContext? previous = SynchronizationContext.Current;
    private readonly MainThreadContext main = new();
    private readonly List<FakeSocket> sockets = new();
    private readonly int testThread = Environment.CurrentManagedThreadId;

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);

    private WebSocketClient NewChannel(string name = "game")
    {
        // Set here, not in the constructor: the test framework installs its own context around each test.
        SynchronizationContext.SetSynchronizationContext(main);
        return new WebSocketClient(name, url =>
        {
            var socket = new FakeSocket(url);
            sockets.Add(socket);
            return socket;
        });
    }

    private (WebSocketClient Channel, FakeSocket Socket) Connected()
    {
        var channel = NewChannel();
        channel.Connect("ws://127.0.0.1/game");
        sockets[^1].RaiseOpen();
        // Delivers the open event now, so that a test starts with an empty queue and its own
        // callbacks do not see it.
        main.Drain();
        return (channel, sockets[^1]);
    }

    [Fact]
    public void Events_reach_the_callbacks_only_when_the_main_context_runs_and_on_its_thread()
    {
        var channel = NewChannel();
        var seen = new List<string>();
        channel.ChannelConnected = c => seen.Add("connected on " + (Environment.CurrentManagedThreadId == testThread));
        channel.ChannelError = (c, m) => seen.Add("error " + m);
        channel.ChannelClosed = (c, code) => seen.Add("closed " + code);
        channel.ChannelMessage = (c, b) => seen.Add("message " + b.Count);

        channel.Connect("ws://127.0.0.1/game");
        Assert.True(sockets[0].Started);
        Assert.Equal("ws://127.0.0.1/game", channel.Address);
        sockets[0].RaiseOpen();
        sockets[0].RaiseMessage(1, 2, 3);
        sockets[0].RaiseError("boom");
        sockets[0].RaiseClose(4001);
        // All four events are queued by now, yet no callback has run.
        Assert.Empty(seen);

        main.Drain();
        Assert.Equal(["connected on True", "message 3", "error boom", "closed 4001"], seen);
    }

    /// <summary>
    /// The first message is raised under one callback but drained under the next, so "second" gets
    /// it. The second message finds an empty slot at delivery and is dropped, which leaves a single
    /// call.
    /// </summary>
    [Fact]
    public void The_slot_is_read_when_the_event_is_delivered()
    {
        var (channel, socket) = Connected();
        var calls = new List<string>();
        channel.ChannelMessage = (_, _) => calls.Add("first");
        socket.RaiseMessage(1);
        channel.ChannelMessage = (_, _) => calls.Add("second");
        main.Drain();
        socket.RaiseMessage(2);
        channel.ChannelMessage = null;
        main.Drain();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void Reconnecting_closes_the_old_socket_whose_late_close_still_arrives()
    {
        var (channel, first) = Connected();
        var seen = new List<string>();
        channel.ChannelConnected = _ => seen.Add("connected");
        channel.ChannelClosed = (_, code) => seen.Add("closed " + code);

        channel.Connect("ws://127.0.0.1/other?token=1");
        Assert.Equal([(ushort)1000], first.CloseCodes);
        FakeSocket second = sockets[^1];
        Assert.NotSame(first, second);
        second.RaiseOpen();
        // The old socket's close comes after the new one has opened. The callback receives just
        // the channel and the code, so a script sees "closed 1000" while the channel is connected
        // through the second socket.
        first.RaiseClose(1000);
        main.Drain();

        Assert.Equal(["connected", "closed 1000"], seen);
        Assert.True(channel.isconnected);
        Assert.Equal("ws://127.0.0.1/other?token=1", channel.Address);
    }

    /// <summary>
    /// Columns are the state, IsActive and isconnected. The two differ on purpose of the rule, not
    /// by degree: Connecting is active but not connected, and Closing is connected but not active.
    /// </summary>
    public static TheoryData<WebSocketConnectionState, bool, bool> States() => new()
    {
        { WebSocketConnectionState.Connecting, true, false },
        { WebSocketConnectionState.Open, true, true },
        { WebSocketConnectionState.Closing, false, true },
        { WebSocketConnectionState.Closed, false, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Activity_and_connection_follow_the_socket_state(WebSocketConnectionState state, bool active, bool connected)
    {
        var channel = NewChannel();
        Assert.False(channel.IsActive());
        Assert.False(channel.isconnected);
        channel.Connect("ws://127.0.0.1/");
        sockets[0].ReadyState = state;
        Assert.Equal(active, channel.IsActive());
        Assert.Equal(connected, channel.isconnected);

        // Only a live socket is closed and forgotten; a closing or closed one stays.
        channel.Close();
        Assert.Equal(active ? 1 : 0, sockets[0].CloseCodes.Count);
        // Closing is the one state that stays connected here, because Close leaves that socket in
        // place. An Open socket is dropped at once, so its true turns to false.
        Assert.Equal(!active && connected, channel.isconnected);
    }

    /// <summary>
    /// Closing without a socket does nothing. Disposal takes effect once per channel: Connect still
    /// works afterwards, but a further Dispose leaves the new socket open.
    /// </summary>
    [Fact]
    public void Close_and_dispose_close_once()
    {
        var channel = NewChannel();
        channel.Close();
        channel.Close();
        channel.Dispose();

        var (again, socket) = Connected();
        again.Dispose();
        again.Dispose();
        Assert.Equal([(ushort)1000], socket.CloseCodes);

        again.Connect("ws://127.0.0.1/");
        sockets[^1].RaiseOpen();
        again.Dispose();
        Assert.Empty(sockets[^1].CloseCodes);
        Assert.True(again.isconnected);
    }

    /// <summary>
    /// A length of 0 sends an empty message rather than nothing. A length above the array's, such
    /// as 4 for three bytes, is an error and not cut down to fit.
    /// </summary>
    public static TheoryData<string, int, uint, string?> SendCases() => new()
    {
        // array given, array length, length passed, what is sent (null: nothing) or the error
        { "01 02 03", 3, 3, "01 02 03" },
        { "01 02 03", 3, 0, "" },
        { "01 02 03", 3, 2, "01 02" },
        { "01 02 03", 3, 4, "error:ArgumentOutOfRangeException" },
        { "null", 0, 1, "error:ArgumentNullException" },
    };

    [Theory]
    [MemberData(nameof(SendCases))]
    public void Send_sends_a_copy_of_the_first_bytes(string given, int _, uint length, string? expected)
    {
        var (channel, socket) = Connected();
        byte[]? packet = given == "null" ? null : Hex.Parse(given);
        // The text after "error:" is the exact exception type name. Nothing may have been sent
        // before the exception.
        if (expected!.StartsWith("error:"))
        {
            var e = Record.Exception(() => channel.Send(packet!, length));
            Assert.Equal(expected["error:".Length..], e?.GetType().Name);
            Assert.Empty(socket.Sent);
            return;
        }
        channel.Send(packet!, length);
        byte[] sent = Assert.Single(socket.Sent);
        Assert.Equal(expected, Hex.Of(sent));
        // Even when the whole array is sent, it must be a new array.
        Assert.NotSame(packet, sent);

        // The writer's array is reused at once; what was queued must not change with it.
        packet!.AsSpan().Fill(0xEE);
        Assert.Equal(expected, Hex.Of(sent));
    }

    /// <summary>
    /// Arguments are not checked unless the channel is connected: a null array passes while there
    /// is no socket, and a length of 99 for two bytes passes while the socket is still connecting.
    /// </summary>
    [Fact]
    public void Send_on_a_channel_that_is_not_connected_drops_the_message_silently()
    {
        var channel = NewChannel();
        channel.Send([1, 2], 2);
        channel.Send((byte[])null!, 5);
        channel.Connect("ws://127.0.0.1/");
        channel.Send([1, 2], 99);
        Assert.Empty(sockets[0].Sent);
    }

    /// <summary>
    /// The buffer's count is 1, yet three bytes go out. The limit is the size of its array, so
    /// asking for 2 from a one-byte array throws.
    /// </summary>
    [Fact]
    public void Send_of_a_script_buffer_uses_the_length_given_not_its_count()
    {
        var (channel, socket) = Connected();
        channel.Send(new ScriptByteBuffer([1, 2, 3, 4], 1), 3);
        Assert.Equal("01 02 03", Hex.Of(Assert.Single(socket.Sent)));
        Assert.Throws<ArgumentOutOfRangeException>(() => channel.Send(new ScriptByteBuffer([1], 1), 2));
    }

    /// <summary>
    /// The holder is emptied after each callback and used again for the next message, so a callback
    /// must not keep it. The byte array taken from it during the callback does keep its content, as
    /// lent[0].Bytes still shows after the second message.
    /// </summary>
    [Fact]
    public void Received_bytes_are_lent_through_a_pooled_holder_and_taken_back_after_the_callback()
    {
        var (channel, socket) = Connected();
        var lent = new List<(ScriptByteBuffer Buffer, byte[] Bytes, int Count)>();
        channel.ChannelMessage = (c, b) => lent.Add((b, b.Bytes, b.Count));
        socket.RaiseMessage(1, 2, 3);
        main.Drain();
        socket.RaiseMessage(9);
        main.Drain();

        Assert.Equal(2, lent.Count);
        Assert.Equal(new byte[] { 1, 2, 3 }, lent[0].Bytes);
        Assert.Equal(3, lent[0].Count);
        Assert.Same(lent[0].Buffer, lent[1].Buffer);
        Assert.Empty(lent[1].Buffer.Bytes);
        Assert.Equal(0, lent[1].Buffer.Count);
    }

    /// <summary>
    /// The exception does not escape Drain or stop the second message, and the holder is emptied
    /// although the callback failed.
    /// </summary>
    [Fact]
    public void A_throwing_callback_still_returns_the_holder_and_later_messages_are_delivered()
    {
        var (channel, socket) = Connected();
        ScriptByteBuffer? first = null;
        int calls = 0;
        channel.ChannelMessage = (c, b) =>
        {
            first ??= b;
            calls++;
            throw new InvalidOperationException("script failed");
        };
        socket.RaiseMessage(1);
        socket.RaiseMessage(2);
        main.Drain();
        Assert.Equal(2, calls);
        Assert.Equal(0, first!.Count);

        // With no callback set, draining a message must not throw either.
        channel.ChannelMessage = null;
        socket.RaiseMessage(3);
        main.Drain();
    }

    /// <summary>
    /// Connect closes the old socket and stores the new address before the socket layer refuses it,
    /// so a failed call leaves the refused address and no socket. The second round also shows that
    /// the channel can connect again after such a failure.
    /// </summary>
    [Fact]
    public void A_refused_address_fails_at_once_after_closing_the_live_socket()
    {
        SynchronizationContext.SetSynchronizationContext(main);
        FakeSocket? live = null;
        // Addresses the socket layer refuses reach it, as in the game; ws addresses get a hand-driven socket.
        var channel = new WebSocketClient("game", url => url.StartsWith("ws", StringComparison.Ordinal) ? live = new FakeSocket(url) : new WebSocketConnection(url));
        foreach (var refused in new[] { "http://127.0.0.1/", "" })
        {
            channel.Connect("ws://127.0.0.1/game");
            live!.RaiseOpen();
            Assert.True(channel.isconnected);

            Assert.Throws<ArgumentException>(() => channel.Connect(refused));

            Assert.Equal(refused, channel.Address);
            Assert.Equal([(ushort)1000], live.CloseCodes);
            Assert.False(channel.IsActive());
            Assert.False(channel.isconnected);
        }
    }

    /// <summary>
    /// Setting the interval starts no counting: elapsed seconds and misses stay at 0. The address
    /// is null until the first Connect.
    /// </summary>
    [Fact]
    public void Heartbeat_fields_are_only_stored()
    {
        var channel = NewChannel("hb");
        Assert.Equal("hb", channel.Name);
        Assert.Null(channel.Address);
        Assert.Equal(0f, channel.HeartBeatInterval);
        channel.HeartBeatInterval = 2.5f;
        Assert.Equal(2.5f, channel.HeartBeatInterval);
        Assert.Equal(0f, channel.HeartBeatElapseSeconds);
        Assert.Equal(0, channel.MissHeartBeatCount);
        Assert.Equal(NetworkType.WebSocket, channel.NetworkType);
    }

    /// <summary>
    /// The address is cut at a query or a fragment, and both are replaced by the same "?…" mark, so
    /// "#x" also ends up as "?…".
    /// </summary>
    [Theory]
    [InlineData("ws://h/a?token=secret", "ws://h/a?…")]
    [InlineData("wss://h/a#x", "wss://h/a?…")]
    [InlineData("ws://h/a", "ws://h/a")]
    public void Log_addresses_lose_their_query(string address, string logged)
    {
        Assert.Equal(logged, WebSocketClient.RedactQuery(address));
    }
}
