/*
 * Checks how byte arrays cross between a bundle's script and the client's buffer types. One test
 * sends a packed packet over a real loopback WebSocket and decodes the echo in three ways; the
 * other runs short snippets against single members, some of which accept script arrays and some of
 * which refuse them. Both start the script host through BundleRun and read results back with Eval.
 */
using Orvek.Client.Tests.Net;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>The script byte buffer crosses where members declare it, and a received message reaches the codec in one call.</summary>
[Collection("Engine")]
public class BytesTests
{
    /// <summary>
    /// Starts a server that returns what it receives; the caller owns it and must dispose it.
    /// </summary>
    private static Task<LoopbackServer> Echo() =>
        LoopbackServer.StartAsync(async context =>
        {
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            // Awaited because the request, and with it the socket, lasts only until this handler
            // returns.
            await WebSocketEcho.RunAsync(ws);
        });

    [Fact]
    public async Task An_echoed_packet_reaches_the_packet_buffer_and_the_readers_in_one_call_each()
    {
        // Declared before the run, so it is disposed after it and the server outlives the script's
        // channel.
        await using var server = await Echo();
        // With the doubled dollar sign, single braces stay script text and only the doubled ones
        // insert the server's address. Connect comes last, once both callbacks are assigned, and
        // decoded starts as null because the loop below polls for that.
        using var run = await BundleRun.StartAsync($$"""
            const ts = host.OrvekTS;
            const net = new ts.NetManager();
            const channel = net.CreateChannel('bytes');
            globalThis.decoded = null;
            channel.ChannelConnected = () => {
                const writer = net.GetWriteBuffer();
                writer.writeInt(1000);
                writer.writeString('x'.repeat(1000));
                const packet = new ts.Packet(9);
                packet.WriteBytes(writer.ToArray(), 0, writer.Length);
                net.ReleaseWriteBuffer(writer);
                const frame = packet.Pack();
                channel.Send(frame.ToArray(), frame.Length);
            };
            channel.ChannelMessage = (c, buffer) => {
                const incoming = new ts.ByteBuffer();
                incoming.Push(buffer, 0, buffer.length);
                const packet = incoming.Unpack();
                const reader = net.GetReadBuffer();
                reader.Stream.Data = packet.ToArray();
                const whole = new ts.EndianBinaryReader();
                whole.Stream.Data = buffer;
                // A reader kept over a larger array of the script's own takes the message in one write and reads
                // from the payload's start, which the frame's header gives (two length bytes for this size).
                const kept = new ts.EndianBinaryReader();
                kept.Stream.Data = new host['byte[]'](4096);
                kept.Stream.WriteByteArray(buffer, 0, buffer.length);
                kept.position = 2 + (buffer[0] & 3);
                const keptRead = [(buffer[0] | (buffer[1] << 8)) >> 2, kept.readInt(), kept.readString() === 'x'.repeat(1000), kept.position, kept.length];
                decoded = [buffer.length, packet.ID, reader.readInt(), reader.readString().length, whole.length, ...keptRead];
                net.ReleaseReadBuffer(reader);
                channel.Close();
            };
            channel.Connect('{{server.Ws}}');
            """);

        var until = DateTime.UtcNow.AddSeconds(10);
        // Running out of time does not throw here; decoded is still null, so the comparison below
        // fails with "null" as the actual text.
        while (run.Eval("decoded") is null && DateTime.UtcNow < until)
        {
            run.Scope.Engine.Pump();
            Thread.Sleep(2);
        }

        // The frame's 1011 bytes are 2 of header, 2 of length and 1007 of payload. The header
        // value is 38: shifted right by two it gives the packet ID 9, and its low two bits give 2
        // length bytes, so the kept reader starts at 4. It ends at 1011, the end of the message,
        // while its length stays 4096, the size of its own array.
        Assert.Equal("1011,9,1000,1000,1011,9,1000,true,1011,4096", run.Eval("String(decoded)"));
    }

    /// <summary>
    /// The third case pushes a view that starts one byte into its array: reading 1 rather than 0
    /// shows that the view's offset is respected. In the last two, the script's catch block yields
    /// the message as the result.
    /// </summary>
    [Theory]
    [InlineData("const w = new ts.ArrayBuffPoolWrap(); w.Buff = new Uint8Array([1, 2, 3]); Array.from(w.Buff).join()", "1,2,3")]
    [InlineData("const s = new ts.ByteArrayStream(); s.Data = new Uint8Array([4, 5]).buffer; s.ReadByte() + s.ReadByte() + ':' + s.Capacity", "9:2")]
    [InlineData("const b = new ts.ByteBuffer(); b.Push(new Uint8Array([0, 1, 2, 3]).subarray(1), 0, 3); b.Length + ':' + b.ReadByte()", "3:1")]
    [InlineData("try { new ts.ByteList().WriteBytes(new Uint8Array(2)); } catch (e) { e.message }", "invalid arguments to WriteBytes")]
    [InlineData("try { new ts.ByteBuffer(new Uint8Array(2)); } catch (e) { e.message }", "invalid arguments to OrvekTS.ByteBuffer constructor")]
    public async Task Byte_buffers_cross_into_plain_reads_and_setters_but_not_into_members_that_check(string code, string expected)
    {
        // Each case gets its own run, and the bundle does no more than publish the ts global that
        // the snippets use.
        using var run = await BundleRun.StartAsync("globalThis.ts = host.OrvekTS;");

        Assert.Equal(expected, run.Eval(code));
    }
}
