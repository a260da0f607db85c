using BenchmarkDotNet.Attributes;
using Orvek.Scripting;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Bench.Net;

/// <summary>
/// Main-thread cost of one received 1 KiB packet: the channel's message callback is called as a delivery calls it,
/// and the script hands the bytes to the codec, then reads eight ints and a string. Baseline: the sample's road, a
/// reader the script keeps over an array of its own, given the whole message in one call and read from the payload's
/// start, which the script finds in the frame's header itself (goal: under 20 µs); against it the pooled reader on the
/// same road, the road through the pooled packet buffer and a packet per message, a new packet buffer per message,
/// the per-byte loop a script needed before, and shorter roads.
/// </summary>
[MemoryDiagnoser]
public class MessageDecodeBench
{
    private ScriptEnvironment environment = null!;
    private IWebSocketClient oneCall = null!;
    private IWebSocketClient byteLoop = null!;
    private IWebSocketClient pooled = null!;
    private IWebSocketClient delivery = null!;
    private IWebSocketClient direct = null!;
    private IWebSocketClient packetReads = null!;
    private IWebSocketClient keptReader = null!;
    private IWebSocketClient pooledReader = null!;
    private ScriptByteBuffer message = null!;
    private ScriptByteBuffer listMessage = null!;

    [GlobalSetup]
    public void Setup()
    {
        environment = new ScriptEnvironment(new ScriptEnvironmentOptions
        {
            Loader = MemoryModuleLoader.WithStartupModules(),
            Register = ClientRegistry(),
        });
        var channels = (Microsoft.ClearScript.ScriptObject)environment.Evaluate("setup", """
            const ts = host.OrvekTS;
            const net = new ts.NetManager();
            globalThis.decoded = 0;
            function read(packet) {
                const reader = net.GetReadBuffer();
                reader.Stream.Data = packet.ToArray();
                let sum = packet.ID;
                for (let k = 0; k < 8; k++) sum += reader.readInt();
                sum += reader.readString().length;
                net.ReleaseReadBuffer(reader);
                return sum;
            }
            const oneCall = net.CreateChannel('one-call');
            oneCall.ChannelMessage = (c, buffer) => {
                const incoming = new ts.ByteBuffer();
                incoming.Push(buffer, 0, buffer.length);
                decoded = read(incoming.Unpack());
            };
            const pooled = net.CreateChannel('pooled');
            pooled.ChannelMessage = (c, buffer) => {
                const incoming = net.GetBuffer();
                incoming.Push(buffer, 0, buffer.length);
                const packet = incoming.Unpack();
                net.ReleaseBuffer(incoming);
                decoded = read(packet);
            };
            const direct = net.CreateChannel('reader');
            direct.ChannelMessage = (c, buffer) => {
                const reader = net.GetReadBuffer();
                reader.Stream.Data = buffer;
                reader.position = 4;   // past the frame's id and length
                let sum = 9;
                for (let k = 0; k < 8; k++) sum += reader.readInt();
                sum += reader.readString().length;
                net.ReleaseReadBuffer(reader);
                decoded = sum;
            };
            const delivery = net.CreateChannel('delivery');
            delivery.ChannelMessage = (c, buffer) => { decoded = buffer.length; };
            const packetReads = net.CreateChannel('packet-reads');
            packetReads.ChannelMessage = (c, buffer) => {
                const incoming = net.GetBuffer();
                incoming.Push(buffer, 0, buffer.length);
                const packet = incoming.Unpack();
                net.ReleaseBuffer(incoming);
                let sum = packet.ID;
                for (let k = 0; k < 8; k++) sum += packet.ReadInt();
                sum += packet.ReadUTF().length;
                decoded = sum;
            };
            // The frame: a 16-bit header (the id above two bits that count the length bytes after it), then the payload.
            const payloadStart = (buffer) => 2 + (buffer[0] & 3);
            const frameId = (buffer) => (buffer[0] | (buffer[1] << 8)) >> 2;
            let inboxSize = 4096;
            const kept = new ts.EndianBinaryReader();
            const keptStream = kept.Stream;
            keptStream.Data = new host['byte[]'](inboxSize);
            const keptReader = net.CreateChannel('kept-reader');
            keptReader.ChannelMessage = (c, buffer) => {
                if (buffer.length > inboxSize) {
                    while (inboxSize < buffer.length) inboxSize *= 2;
                    keptStream.Data = new host['byte[]'](inboxSize);
                }
                keptStream.position = 0;
                keptStream.WriteByteArray(buffer, 0, buffer.length);
                kept.position = payloadStart(buffer);
                let sum = frameId(buffer);
                for (let k = 0; k < 8; k++) sum += kept.readInt();
                sum += kept.readString().length;
                decoded = sum;
            };
            const inbox = new host['byte[]'](4096);
            const pooledReader = net.CreateChannel('pooled-reader');
            pooledReader.ChannelMessage = (c, buffer) => {
                const reader = net.GetReadBuffer();
                const stream = reader.Stream;
                stream.Data = inbox;
                stream.WriteByteArray(buffer, 0, buffer.length);
                reader.position = payloadStart(buffer);
                let sum = frameId(buffer);
                for (let k = 0; k < 8; k++) sum += reader.readInt();
                sum += reader.readString().length;
                net.ReleaseReadBuffer(reader);
                decoded = sum;
            };
            const byteLoop = net.CreateChannel('byte-loop');
            byteLoop.ChannelMessage = (c, buffer) => {
                const incoming = new ts.ByteBuffer();
                for (const b of buffer) incoming.WriteByte(b);
                decoded = read(incoming.Unpack());
            };
            [oneCall, byteLoop, pooled, delivery, direct, packetReads, keptReader, pooledReader]
            """)!;
        oneCall = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(0))!;
        byteLoop = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(1))!;
        pooled = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(2))!;
        delivery = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(3))!;
        direct = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(4))!;
        packetReads = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(5))!;
        keptReader = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(6))!;
        pooledReader = (IWebSocketClient)environment.Bridge.FromScript(channels.GetProperty(7))!;

        var writer = new EndianBinaryWriter();
        for (var k = 0; k < 8; k++) writer.writeInt(k);
        writer.writeString(new string('x', 985));
        var packet = new Packet(9);
        packet.WriteBytes(writer.ToArray(), 0, (int)writer.Length);
        var frame = packet.Pack().ToArray();
        if (frame.Length != 1024)
        {
            throw new InvalidOperationException("the message is " + frame.Length + " bytes, not 1 KiB");
        }

        message = new ScriptByteBuffer(frame, frame.Length);

        // The same content written with the packet's own byte-list writes, for the byte-list reads.
        var listed = new Packet(9);
        for (var k = 0; k < 8; k++) listed.WriteInt(k);
        listed.WriteUTF(new string('x', 986));
        var listFrame = listed.Pack().ToArray();
        if (listFrame.Length != 1024)
        {
            throw new InvalidOperationException("the byte-list message is " + listFrame.Length + " bytes, not 1 KiB");
        }

        listMessage = new ScriptByteBuffer(listFrame, listFrame.Length);
        foreach (var road in new Action[] { OneCall, PacketBuffer, KeptReader, PooledReader, ReaderOnly })
        {
            environment.Evaluate("reset", "decoded = 0");
            road();
            if (Convert.ToInt32(environment.Evaluate("check", "decoded")) != 9 + 28 + 985)
            {
                throw new InvalidOperationException(road.Method.Name + ": the message did not decode");
            }
        }

        PacketReads();
        if (Convert.ToInt32(environment.Evaluate("check", "decoded")) != 9 + 28 + 986)
        {
            throw new InvalidOperationException("the byte-list message did not decode");
        }
    }

    // This project's own generated registry hides the client's one of the same name.
    private static Action<ScriptEnvironment> ClientRegistry() =>
        typeof(EventCenter).Assembly.GetType("BindingRegistry")!.GetMethod("Register")!
            .CreateDelegate<Action<ScriptEnvironment>>();

    [GlobalCleanup]
    public void Cleanup() => environment.Dispose();

    /// <summary>The environment the roads run in, for measurements beside the benchmarks (its heap, say).</summary>
    internal ScriptEnvironment Environment => environment;

    /// <summary>A new packet buffer per message instead of the pooled one.</summary>
    [Benchmark]
    public void OneCall() => oneCall.ChannelMessage!(oneCall, message);

    [Benchmark]
    public void ByteLoop() => byteLoop.ChannelMessage!(byteLoop, message);

    /// <summary>The sample's road: a reader the script keeps takes the whole message in one call into its own array.</summary>
    [Benchmark(Baseline = true)]
    public void KeptReader() => keptReader.ChannelMessage!(keptReader, message);

    /// <summary>The same road with the channel registry's pooled reader, given the script's array each time.</summary>
    [Benchmark]
    public void PooledReader() => pooledReader.ChannelMessage!(pooledReader, message);

    /// <summary>The road before: the pooled packet buffer takes the message in one call, a packet per message and its array reach the pooled reader.</summary>
    [Benchmark]
    public void PacketBuffer() => pooled.ChannelMessage!(pooled, message);

    /// <summary>The pooled packet buffer, and the payload read with the packet's own byte-list reads: no array, no reader.</summary>
    [Benchmark]
    public void PacketReads() => packetReads.ChannelMessage!(packetReads, listMessage);

    /// <summary>The pooled reader is given the message by its setter (a copy of exactly the message) and reads past the frame header.</summary>
    [Benchmark]
    public void ReaderOnly() => direct.ChannelMessage!(direct, message);

    /// <summary>The delivery alone: the callback with the message's script byte buffer, which it only measures.</summary>
    [Benchmark]
    public void DeliveryOnly() => delivery.ChannelMessage!(delivery, message);
}
