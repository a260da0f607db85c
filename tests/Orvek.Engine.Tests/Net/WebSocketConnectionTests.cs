/*
 * Runs WebSocketConnection against real loopback servers and checks its states, event order and
 * close codes. Serve accepts the upgrade and hands the server's end to a session, EchoAsync being
 * the common one; where the server API can't produce the wanted bytes, the test writes frames by
 * hand on the upgraded stream. A SocketProbe is attached before ConnectAsync, and the test then
 * awaits its opened, message and closed signals. The session's return ends the server's side, so
 * it has to last as long as the test needs the connection.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Orvek.Engine.Net;

namespace Orvek.Engine.Tests.Net;

public class WebSocketConnectionTests
{
    /// <summary>
    /// Short, so the test of a close that gets no answer need not sit through a longer wait.
    /// </summary>
    private static readonly WebSocketConnectionSettings QuickClose = new() { CloseTimeout = TimeSpan.FromMilliseconds(400) };

    /// <summary>Accepts the upgrade and runs <paramref name="session"/> on the server side.</summary>
    private static Task<LoopbackServer> Serve(Func<WebSocket, HttpContext, Task> session) =>
        LoopbackServer.StartAsync(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = 404;
                return;
            }
            using WebSocket ws = await context.WebSockets.AcceptWebSocketAsync();
            await session(ws, context);
        });

    /// <summary>
    /// Sends back each piece as it came, with its type and end flag, so a message larger than the
    /// buffer returns as fragments. A close is answered with the code received, or with an empty
    /// one if there was none. The context is not used, so callers may pass null.
    /// </summary>
    private static async Task EchoAsync(WebSocket ws, HttpContext _)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await ws.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.Empty, null, CancellationToken.None);
                return;
            }
            await ws.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, CancellationToken.None);
        }
    }

    /// <summary>
    /// Covers empty, blank, relative and wrong-scheme addresses. The constructor itself must throw,
    /// before any connection is tried.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/chat")]
    [InlineData("chat")]
    [InlineData("http://127.0.0.1/")]
    [InlineData("ftp://127.0.0.1/")]
    public void Only_absolute_ws_addresses_are_accepted(string url)
    {
        Assert.Throws<ArgumentException>(() => new WebSocketConnection(url));
    }

    [Fact]
    public async Task Binary_echo_opens_carries_messages_and_closes_once_with_the_code()
    {
        await using var server = await Serve(EchoAsync);
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        // Connecting is also the state of a socket on which ConnectAsync has not been called yet.
        Assert.Equal(WebSocketConnectionState.Connecting, socket.ReadyState);
        socket.ConnectAsync();
        await probe.Opened;
        Assert.Equal(WebSocketConnectionState.Open, socket.ReadyState);
        Assert.True(socket.IsConnected);

        socket.Send([1, 2, 3]);
        // A message of no bytes is still a message: it has to come back as an empty binary one and
        // not be dropped.
        socket.Send([]);
        Assert.Equal(new byte[] { 1, 2, 3 }, (await probe.NextMessageAsync()).RawData);
        var empty = await probe.NextMessageAsync();
        Assert.Empty(empty.RawData);
        Assert.True(empty.IsBinary);

        socket.CloseAsync(1000);
        // A fast loopback peer can finish the handshake before the next line runs.
        Assert.Contains(socket.ReadyState, new[] { WebSocketConnectionState.Closing, WebSocketConnectionState.Closed });
        var closed = await probe.Closed;
        Assert.Equal(1000, closed.Code);
        Assert.Equal(WebSocketConnectionState.Closed, socket.ReadyState);
        Assert.False(socket.IsConnected);
        // Leaves time for a second close event to turn up before the count is taken.
        await Task.Delay(100);
        Assert.Equal(1, probe.CloseCount);
        Assert.Equal(["open", "message", "message", "close"], probe.Events);
    }

    [Fact]
    public async Task Text_and_fragmented_messages_arrive_whole_as_bytes()
    {
        // 100,000 bytes in pieces of 7000 make 14 full fragments and a last one of 2000. Values
        // repeat after 256, so a lost or swapped piece changes the content.
        byte[] big = Enumerable.Range(0, 100_000).Select(i => (byte)i).ToArray();
        await using var server = await Serve(async (ws, _) =>
        {
            await ws.SendAsync(Encoding.UTF8.GetBytes("héllo"), WebSocketMessageType.Text, true, CancellationToken.None);
            for (int offset = 0; offset < big.Length; offset += 7000)
            {
                int count = Math.Min(7000, big.Length - offset);
                // The end flag is set on the last piece alone, when offset + count reaches the
                // full length.
                await ws.SendAsync(big.AsMemory(offset, count), WebSocketMessageType.Binary, offset + count == big.Length, CancellationToken.None);
            }
            // A small message right after the big one shows whether leftovers of the earlier bytes
            // are carried over.
            await ws.SendAsync(new byte[] { 9 }, WebSocketMessageType.Binary, true, CancellationToken.None);
            await EchoAsync(ws, null!);
        });
        // The receive buffer is smaller than one fragment, so the socket has to join several reads
        // per fragment as well as the fragments.
        var socket = new WebSocketConnection(server.Ws.ToString(), settings: new WebSocketConnectionSettings { ReceiveBufferSize = 4096 });
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();

        var text = await probe.NextMessageAsync();
        Assert.True(text.IsText);
        // The é takes two bytes in UTF-8, so RawData holds six bytes for five letters.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), text.RawData);
        var whole = await probe.NextMessageAsync();
        Assert.Equal(big, whole.RawData);
        var next = await probe.NextMessageAsync();
        Assert.Equal(new byte[] { 9 }, next.RawData);
        // Each message has its own array; a handler may keep one while later messages arrive.
        Assert.NotSame(whole.RawData, next.RawData);
        socket.CloseAsync(1000);
        await probe.Closed;
    }

    [Fact]
    public async Task A_server_close_is_answered_and_reported_with_its_code()
    {
        await using var server = await Serve(async (ws, _) =>
        {
            // CloseAsync sends the close frame and then waits for the client's, so the session
            // returns normally once the client has answered.
            await ws.CloseAsync((WebSocketCloseStatus)4001, "bye", CancellationToken.None);
        });
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();
        var closed = await probe.Closed;
        Assert.Equal(4001, closed.Code);
        Assert.Equal("bye", closed.Reason);
        Assert.True(closed.WasClean);
        Assert.Empty(probe.Errors);
        Assert.Equal(1, probe.CloseCount);
    }

    [Fact]
    public async Task A_close_frame_without_a_code_is_reported_as_1005_and_answered()
    {
        // The server API always writes a status, so this server speaks the protocol by hand.
        var answered = new TaskCompletionSource<byte[]>();
        await using var server = await LoopbackServer.StartAsync(async context =>
        {
            string key = context.Request.Headers["Sec-WebSocket-Key"].ToString();
            // The WebSocket handshake's proof: the client's key with the protocol's fixed GUID
            // appended, hashed with SHA-1 and written as Base64. The client refuses the upgrade if
            // it doesn't match.
            string accept = Convert.ToBase64String(System.Security.Cryptography.SHA1.HashData(
                Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            context.Response.Headers["Connection"] = "Upgrade";
            context.Response.Headers["Upgrade"] = "websocket";
            context.Response.Headers["Sec-WebSocket-Accept"] = accept;
            var upgrade = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpUpgradeFeature>()!;
            // From here on the stream carries bare frames, and the test has to write headers and
            // lengths itself. In the one below, 126 announces a 16-bit length, and 0x012C is 300.
            await using Stream stream = await upgrade.UpgradeAsync();
            // A 300-byte binary message first, so the watch has to step over an extended length.
            await stream.WriteAsync(new byte[] { 0x82, 126, 0x01, 0x2C }.Concat(new byte[300]).ToArray());
            // A final close frame of length zero, hence no status.
            await stream.WriteAsync(new byte[] { 0x88, 0x00 });
            await stream.FlushAsync();
            var reply = new byte[2];
            await stream.ReadExactlyAsync(reply);
            // The low seven bits of the second byte are the payload length; four bytes of mask
            // come before the payload. That is enough for a close frame, whose payload can't
            // exceed 125 bytes.
            var rest = new byte[(reply[1] & 0x7F) + 4];
            await stream.ReadExactlyAsync(rest);
            // Client frames are masked: payload byte n is XORed with mask byte n % 4. The mask is
            // in rest[0..3], so the payload starts at index 4.
            for (int i = 4; i < rest.Length; i++)
            {
                rest[i] ^= rest[(i - 4) % 4];
            }
            // Keeps the two header bytes and the unmasked payload, leaving the random mask out so
            // the result can be compared with fixed bytes.
            answered.SetResult(reply.Concat(rest.Skip(4)).ToArray());
        });
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();
        Assert.Equal(300, (await probe.NextMessageAsync()).RawData.Length);
        Assert.Equal(SocketCloseEventArgs.NoStatus, (await probe.Closed).Code);
        // Expected are 0x88 for a final close frame, 0x82 for the mask bit plus length 2, and
        // 0x03E8, which is 1000.
        byte[] reply = await answered.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Answered with 1000: a 1005 must not be sent.
        Assert.Equal("88 82 03 E8", string.Join(" ", reply.Select(b => b.ToString("X2"))));
        Assert.Empty(probe.Errors);
    }

    [Fact]
    public async Task An_aborted_connection_reports_an_error_and_1006()
    {
        await using var server = await Serve((ws, _) =>
        {
            // Drops the connection with no close frame, so the client has no code from the server
            // and must report the abnormal one itself.
            ws.Abort();
            return Task.CompletedTask;
        });
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();
        var closed = await probe.Closed;
        Assert.Equal(SocketCloseEventArgs.Abnormal, closed.Code);
        Assert.False(closed.WasClean);
        Assert.NotEmpty(probe.Errors);
        // An error comes with the loss, but the close still has to be the last event.
        Assert.Equal("close", probe.Events.Last());
    }

    [Fact]
    public async Task A_refused_upgrade_or_a_closed_port_reports_an_error_and_1006_without_opening()
    {
        await using var server = await LoopbackServer.StartAsync(context =>
        {
            context.Response.StatusCode = 403;
            return Task.CompletedTask;
        });
        // Two ways to fail before opening: a server that answers 403 instead of upgrading, and a
        // port where nothing is expected to listen. Both must give the same two events, with no
        // "open".
        foreach (string url in new[] { server.Ws.ToString(), "ws://127.0.0.1:1/" })
        {
            var socket = new WebSocketConnection(url);
            var probe = new SocketProbe(socket);
            socket.ConnectAsync();
            Assert.Equal(SocketCloseEventArgs.Abnormal, (await probe.Closed).Code);
            Assert.Equal(["error", "close"], probe.Events);
            Assert.False(socket.IsConnected);
        }
    }

    [Fact]
    public async Task A_slow_accept_stays_connecting_and_a_close_then_cuts_it_without_error()
    {
        var release = new TaskCompletionSource();
        await using var server = await LoopbackServer.StartAsync(async context =>
        {
            // Holds the upgrade back until the test lets go, which keeps the client in Connecting
            // for as long as needed.
            await release.Task;
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            await EchoAsync(ws, context);
        });
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();
        // Gives the client time to reach the server, so the state is read while the request hangs
        // there.
        await Task.Delay(200);
        Assert.Equal(WebSocketConnectionState.Connecting, socket.ReadyState);
        Assert.False(socket.IsConnected);

        // No handshake has been completed, so there is no close frame to exchange: the attempt is
        // cut and the code is the abnormal one. As the caller asked for it, no error is raised.
        socket.CloseAsync(1000);
        Assert.Equal(SocketCloseEventArgs.Abnormal, (await probe.Closed).Code);
        Assert.Empty(probe.Errors);
        // Lets the held handler run on before the server is disposed at the end of the test.
        release.SetResult();
    }

    [Fact]
    public async Task A_slow_accept_opens_when_the_server_gets_round_to_it()
    {
        await using var server = await LoopbackServer.StartAsync(async context =>
        {
            // The same delay as a busy server would cause; the client has to wait it out and open
            // normally.
            await Task.Delay(300);
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            await EchoAsync(ws, context);
        });
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();
        await probe.Opened;
        socket.CloseAsync(1000);
        Assert.Equal(1000, (await probe.Closed).Code);
    }

    [Fact]
    public async Task A_close_the_server_never_answers_is_cut_after_the_timeout()
    {
        await using var server = await Serve(async (ws, context) =>
        {
            var buffer = new byte[16];
            // Takes in the client's close frame, the first thing it sends, and leaves it without
            // an answer.
            await ws.ReceiveAsync(buffer, CancellationToken.None);
            // Never answers: only the client's own cut can end this connection.
            try
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
            }
        });
        // After 400 ms without an answer the client has to cut the connection itself.
        var socket = new WebSocketConnection(server.Ws.ToString(), settings: QuickClose);
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();
        await probe.Opened;
        // Closed from a thread whose context nobody drains, as a channel on a stalled main thread would.
        var previous = SynchronizationContext.Current;
        // Work posted to this context is not run by anyone here. If CloseAsync resumed on the
        // caller's context, its timeout would not fire and the wait for Closed would run out.
        SynchronizationContext.SetSynchronizationContext(new Orvek.Engine.Core.MainThreadContext());
        socket.CloseAsync(1000);
        // Put back before the next await, as the test's own continuation would otherwise be posted
        // to the undrained context.
        SynchronizationContext.SetSynchronizationContext(previous);
        var closed = await probe.Closed;
        // The handshake was not finished, so the code is abnormal even though 1000 was asked for;
        // the cut itself does not count as an error.
        Assert.Equal(SocketCloseEventArgs.Abnormal, closed.Code);
        Assert.Empty(probe.Errors);
    }

    [Fact]
    public async Task Sending_on_a_socket_that_is_not_open_reports_an_error_later()
    {
        await using var server = await Serve(EchoAsync);
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        // Sent before connecting, so it is too early; the send after CloseAsync is too late.
        // Neither throws: both come back through OnError.
        socket.Send([1]);
        socket.ConnectAsync();
        await probe.Opened;
        socket.CloseAsync(1000);
        socket.Send([2]);
        await probe.Closed;
        // The errors may be raised after the close event, so the count is awaited before it is
        // checked.
        await probe.ErrorsAsync(2);
        Assert.Equal(2, probe.Errors.Count);
        // Disposing a socket that has already closed must not raise a second close event.
        socket.Dispose();
        Assert.Equal(WebSocketConnectionState.Closed, socket.ReadyState);
        Assert.Equal(1, probe.CloseCount);
        // Misuse by the caller, unlike a bad moment, throws at once: a null message here, and
        // below a second connect, since a socket serves for one connection.
        Assert.Throws<ArgumentNullException>(() => socket.Send(null!));
        Assert.Throws<InvalidOperationException>(() => socket.ConnectAsync());
    }

    [Fact]
    public async Task Queued_sends_go_out_before_the_close_frame()
    {
        var received = new List<int>();
        var done = new TaskCompletionSource();
        await using var server = await Serve(async (ws, _) =>
        {
            var buffer = new byte[16];
            while (true)
            {
                var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    // Set after the last message has been received, so the test reads the list
                    // when nothing adds to it any more.
                    done.SetResult();
                    return;
                }
                // Messages are one byte long, so the first byte is the whole message and its
                // number in the order of sending.
                received.Add(buffer[0]);
            }
        });
        var socket = new WebSocketConnection(server.Ws.ToString());
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();
        await probe.Opened;
        // Sent from a thread whose context nobody drains: the queue must not wait on it.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new Orvek.Engine.Core.MainThreadContext());
        try
        {
            for (int i = 0; i < 50; i++)
            {
                // None of these sends is awaited; the socket has to keep them in order and hold
                // the close frame back until they are out.
                socket.Send([(byte)i]);
            }
            socket.CloseAsync(1000);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        await done.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Both order and number count: 0 to 49, with nothing lost to the close.
        Assert.Equal(Enumerable.Range(0, 50), received);
        await probe.Closed;
    }

    /// <summary>
    /// A server speaking the protocol by hand: it announces one binary frame of 2^40 bytes and streams
    /// zeros until the connection goes, while it reads what the client sends back.
    /// </summary>
    [Fact]
    public async Task A_frame_announced_past_the_message_limit_ends_with_an_error_and_1009()
    {
        var closeFrame = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Completed by the server's abort signal, which is the proof that the client ended the
        // connection.
        var cut = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        long streamed = 0;
        await using var server = await LoopbackServer.StartAsync(async context =>
        {
            await using Stream stream = await AcceptByHandAsync(context);
            // Reads beside the writing below, so the client's close frame is picked up while zeros
            // are still being streamed.
            _ = Task.Run(async () =>
            {
                try
                {
                    var head = new byte[2];
                    await stream.ReadExactlyAsync(head);
                    var rest = new byte[(head[1] & 0x7F) + 4];
                    await stream.ReadExactlyAsync(rest);
                    // Unmasks the payload in place, with the mask in the first four bytes.
                    for (int i = 4; i < rest.Length; i++)
                    {
                        rest[i] ^= rest[(i - 4) % 4];
                    }
                    closeFrame.TrySetResult(head.Concat(rest.Skip(4)).ToArray());
                }
                catch (Exception e)
                {
                    // Hands a failed read to the test, which would otherwise learn of it as a bare
                    // timeout.
                    closeFrame.TrySetException(e);
                }
            });
            // Writes to a connection the client has cut may still complete, so the cut is told by the
            // server's abort signal rather than by a failing write.
            var aborted = context.RequestAborted;
            using var onCut = aborted.Register(() => cut.TrySetResult());
            // 127 announces a 64-bit length. Its eight bytes, 0 0 1 0 0 0 0 0, have a one in the
            // sixth byte from the right, which is 2^40.
            await stream.WriteAsync(new byte[] { 0x82, 127, 0, 0, 1, 0, 0, 0, 0, 0 });
            var zeros = new byte[64 * 1024];
            try
            {
                // Stops at the announced length or at the cut, whichever comes first.
                while (streamed < (1L << 40) && !aborted.IsCancellationRequested)
                {
                    await stream.WriteAsync(zeros, aborted);
                    // Atomic, since the test reads the counter from another thread for its failure
                    // message.
                    Interlocked.Add(ref streamed, zeros.Length);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
            {
                // The client cut the connection.
            }
        });
        // The limit of 256 * 1024 = 262144 is far below the announced length, so the frame has to
        // be turned down without waiting for its end. The short timeout bounds how long the client
        // goes on after its close frame.
        var socket = new WebSocketConnection(server.Ws.ToString(), settings: new WebSocketConnectionSettings
        {
            MaxMessageSize = 256 * 1024,
            CloseTimeout = TimeSpan.FromMilliseconds(300),
        });
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();

        var closed = await probe.Closed;
        Assert.Equal(1009, closed.Code);
        // No "message" appears: nothing of the oversized frame is passed on.
        Assert.Equal(["open", "error", "close"], probe.Events);
        // The error has to state the limit that was passed.
        Assert.Contains("262144", probe.Errors.Single(), StringComparison.Ordinal);
        // The close frame the client sent carries 1009.
        byte[] frame = await closeFrame.Task.WaitAsync(SocketProbe.Patience);
        Assert.Equal(0x88, frame[0]);
        // The code follows the two header bytes, high byte first: 0x03 * 256 + 0xF1 = 1009.
        Assert.Equal(1009, (frame[2] << 8) | frame[3]);
        // What it drained meanwhile depends on how fast the machine streams; that it cut the connection does not.
        Assert.True(await Task.WhenAny(cut.Task, Task.Delay(SocketProbe.Patience)) == cut.Task,
            "the client kept reading: " + Interlocked.Read(ref streamed) + " bytes streamed and the connection is still up");
    }

    [Fact]
    public async Task Fragments_past_the_message_limit_end_the_socket_and_a_message_at_the_limit_arrives()
    {
        var serverSaw = new TaskCompletionSource<WebSocketCloseStatus?>(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await Serve(async (ws, _) =>
        {
            // Waits for the client's close frame while the main session keeps sending. Its
            // completion is also what ends the sending loop.
            var answer = Task.Run(async () =>
            {
                var buffer = new byte[16];
                var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
                serverSaw.TrySetResult(result.CloseStatus);
                await ws.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.Empty, null, CancellationToken.None);
            });
            // Exactly at the limit of 1000, which must still be delivered; one message of this
            // size fixes the bound as inclusive.
            await ws.SendAsync(new byte[1000], WebSocketMessageType.Binary, true, CancellationToken.None);
            // Fragments of 300 add up to 900 after three and 1200 after four, so no single one
            // passes the limit of 1000 but their sum does.
            var piece = new byte[300];
            try
            {
                // One message that never ends.
                while (!answer.IsCompleted)
                {
                    // The end flag stays false, so the client can't wait for the whole message
                    // before it checks the size.
                    await ws.SendAsync(piece, WebSocketMessageType.Binary, false, CancellationToken.None);
                }
            }
            catch (Exception e) when (e is WebSocketException or InvalidOperationException or OperationCanceledException)
            {
            }
            // Ends the session after the close has been answered, and lets a failure in the
            // answering task show.
            await answer;
        });
        // With reads of 256 bytes, smaller than one fragment, the size has to be summed over reads
        // as well as over fragments.
        var socket = new WebSocketConnection(server.Ws.ToString(), settings: new WebSocketConnectionSettings
        {
            MaxMessageSize = 1000,
            ReceiveBufferSize = 256,
        });
        var probe = new SocketProbe(socket);
        socket.ConnectAsync();

        Assert.Equal(1000, (await probe.NextMessageAsync()).RawData.Length);
        var closed = await probe.Closed;
        // Checks the server's view too: the client must have sent the code and not merely reported
        // it locally.
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, await serverSaw.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1009, closed.Code);
        // One "message" for the one at the limit; the endless one raises an error instead.
        Assert.Equal(["open", "message", "error", "close"], probe.Events);
    }

    /// <summary>
    /// Does the server's half of the handshake without the WebSocket API and returns the bare
    /// stream, so the caller can write any frame it likes. The response headers must be set before
    /// UpgradeAsync, which sends them. The caller owns the stream and disposes it.
    /// </summary>
    private static async Task<Stream> AcceptByHandAsync(HttpContext context)
    {
        string key = context.Request.Headers["Sec-WebSocket-Key"].ToString();
        context.Response.Headers["Connection"] = "Upgrade";
        context.Response.Headers["Upgrade"] = "websocket";
        context.Response.Headers["Sec-WebSocket-Accept"] = Convert.ToBase64String(System.Security.Cryptography.SHA1.HashData(
            Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        var upgrade = context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpUpgradeFeature>()!;
        return await upgrade.UpgradeAsync();
    }
}
