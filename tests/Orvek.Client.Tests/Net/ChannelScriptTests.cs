/*
 * Lets a script bundle create and use its own channel against a loopback server, and checks both
 * ends. Serve is the server side: it sends three bytes, collects two messages and closes with
 * 4001. Start boots a bundle whose handlers append to the global got array and set closed at the
 * end. Each test passes in the code to run on connecting, waits for closed, then compares the
 * bytes the server received with the script's record.
 */
using System.Net.WebSockets;
using Orvek.Client.Tests.Host.Reach;

namespace Orvek.Client.Tests.Net;

/// <summary>Channels a bundle makes itself, against a WebSocket server on loopback.</summary>
[Collection("Engine")]
public sealed class ChannelScriptTests
{
    // Records what arrives, answers with one message of three bytes, then closes with 4001 once two messages came.
    private static Task<LoopbackServer> Serve(List<byte[]> received) =>
        LoopbackServer.StartAsync(async context =>
        {
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            await ws.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, CancellationToken.None);
            var buffer = new byte[256];
            while (received.Count < 2)
            {
                var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
                // A client that closes early ends the handler, since no second message will come.
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                // The range makes a new array, which is needed because the next receive overwrites
                // the buffer.
                lock (received) received.Add(buffer[..result.Count]);
            }
            // Codes from 4000 to 4999 are left to applications, so the enum has no name for this
            // one and a cast is needed.
            await ws.CloseAsync((WebSocketCloseStatus)4001, "bye", CancellationToken.None);
        });

    /// <summary>
    /// Puts the given code into the body of ChannelConnected. The handlers are assigned before
    /// Connect so that no event is missed, and the results live on globalThis, where WaitFor and
    /// Eval can reach them. The server's address gets in through LocalURL.
    /// </summary>
    private static BootedBundle Start(LoopbackServer server, string onConnected) => BootedBundle.Start("""
        globalThis.got = [];
        globalThis.kept = [];
        const net = new host.OrvekTS.NetManager();
        globalThis.channel = net.CreateChannel('game');
        channel.ChannelMessage = (c, bytes) => { got.push(c.Name + ':' + Array.from(bytes).join(',')); kept.push(bytes); };
        channel.ChannelClosed = (c, code) => { got.push('closed ' + code); globalThis.closed = true; };
        channel.ChannelConnected = () => {
        """ + onConnected + """
        };
        channel.Connect(host.GameData.ins.LocalURL + 'channel');
        """, configure: d => d.LocalURL = server.Ws.ToString());

    [Fact]
    public async Task Send_takes_a_host_array_or_a_script_buffer_and_nothing_else()
    {
        var received = new List<byte[]>();
        await using var server = await Serve(received);
        using var run = Start(server, """
            const w = new host.OrvekTS.EndianBinaryWriter();
            w.writeInt(7);
            const refused = (send) => { try { send(); return 'sent'; } catch (e) { return e.message; } };
            got.push(refused(() => channel.Send('abc', 1)), refused(() => channel.Send(w.ToArray())));
            channel.Send(w.ToArray(), w.Length);
            channel.Send(new Uint8Array([1, 2, 3]), 2);
            """);

        // The server closes only after its second message, so once this returns both sends have
        // arrived.
        run.WaitFor("closed");
        // The second argument of Send sets how much goes out: four bytes of the writer's larger
        // array, and two of the three bytes in the script's buffer.
        Assert.Equal(["07 00 00 00", "01 02"], received.Select(b => Hex.Of(b)));
        // A string and a call without a length are both refused with an exception the script can
        // catch. They come first in the list because they are recorded while connecting, before
        // the server's message is delivered.
        Assert.Equal("invalid arguments to Send|invalid arguments to Send|game:1,2,3|closed 4001", run.Eval("got.join('|')"));
    }

    [Fact]
    public async Task Received_messages_reach_the_script_as_bytes_during_the_callback_and_the_close_code_follows()
    {
        var received = new List<byte[]>();
        await using var server = await Serve(received);
        using var run = Start(server, """
            channel.Send(new Uint8Array([9]), 1);
            channel.Send(new Uint8Array([8]), 1);
            """);

        run.WaitFor("closed");
        Assert.Equal("game:1,2,3|closed 4001", run.Eval("got.join('|')"));
        // The bytes are the script's own: they still read after the pooled holder was cleared.
        Assert.Equal("1,2,3", run.Eval("Array.from(kept[0]).join(',')"));
    }
}
