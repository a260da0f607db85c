/*
 * Drives the network and byte codec types from script against a development server started by the
 * test. In the main test the script packs a message, sends it to the echo address, decodes the
 * reply and closes the channel, while an HTTP request and frame actions run alongside. Each part
 * adds a labelled note, and C# waits for the closed and fetched flags before comparing. The second
 * test needs no server and checks how rotation and position calls treat a parented object.
 */
using Orvek.DevServer;
using OrvekTS;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>The network and the byte codec as a game's bundle uses them, against the development server.</summary>
[Collection("Engine")]
public class NetReachTests
{
    [Fact]
    public async Task A_bundle_reaches_every_network_and_codec_type_by_itself()
    {
        // The unique folder name keeps parallel or aborted runs from sharing content. It has to
        // exist with its file before the script requests the notice.
        var root = Path.Combine(Path.GetTempPath(), "orvek-net-reach-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "notice.json"), """{"title":"公告"}""");
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = root });
        try
        {
            // The channel callbacks form a chain: connecting sends the message, its echo is
            // decoded and closes the channel, and the close sets the flag. They are assigned
            // before Connect so that no event is missed. The writer is released before Pack
            // because the packet has already been given its bytes. The configure callback puts the
            // server's address where the script reads it.
            using var run = BootedBundle.Start("""
                const ts = host.OrvekTS;
                const Core = host.Orvek.Engine.Core;
                const seen = globalThis.seen = [];
                const note = (label, value) => seen.push(label + '=' + value);
                const server = host.GameData.ins.LocalURL;

                // The byte-order converters and the growable byte list.
                const little = ts.EndianBitConverter.Little;
                const big = ts.EndianBitConverter.Big;
                note('converters', [little.IsLittleEndian(), ts.LittleEndianBitConverter.Converter.Endianness, ts.BigEndianBitConverter.Converter.IsLittleEndian(),
                    ts.EndianBitConverter.ToString(little.GetBytes(258n), 0, 2), big.ToInt64(big.GetBytes(7n), 0) === 7n, little.ToInt64(little.GetBytes(2n ** 40n), 0)].join(' '));
                const list = new ts.ByteList();
                list.WriteInt(-5); list.WriteUTF('name'); list.WriteInt64(3n);
                note('byte list', [list.Length, list.ReadInt(), list.ReadUTF(), list.ReadInt64()].join(' '));

                // The registry, its pooled codec buffers and the script byte-buffer holder.
                const net = new ts.NetManager();
                const channel = net.CreateChannel('game');
                note('registry', [channel.Name, net.GetChannel('game') === channel, channel.IsActive(), channel.isconnected,
                    new ts.WebSocketClient('direct').IsActive(), net.DestroyChannel('none')].join(' '));
                const holder = ts.ReferencePool.Acquire(ts.ArrayBuffPoolWrap);
                holder.Buff = new Uint8Array([4, 5, 6]);
                const copy = holder.Buff;
                holder.Clear();
                ts.ReferencePool.Release(holder);
                // Cleared, the holder keeps its buffer, emptied.
                note('holder', copy.length + ' ' + copy[2] + ' ' + holder.Buff.length);

                // One message: written, framed, echoed, and decoded from the bytes it arrives in.
                const send = () => {
                    const writer = net.GetWriteBuffer();
                    writer.writeInt(42);
                    writer.writeString('你好');
                    writer.writeInt64(-2n);
                    const packet = new ts.Packet(9);
                    packet.WriteBytes(writer.ToArray(), 0, writer.Length);
                    net.ReleaseWriteBuffer(writer);
                    const frame = packet.Pack();
                    channel.Send(frame.ToArray(), frame.Length);
                };
                channel.ChannelConnected = (c) => { note('connected', c === channel && c.isconnected); send(); };
                channel.ChannelMessage = (c, bytes) => {
                    const incoming = net.GetBuffer();
                    incoming.Push(bytes, 0, bytes.length);
                    const packet = incoming.Unpack();
                    net.ReleaseBuffer(incoming);
                    const reader = net.GetReadBuffer();
                    reader.Stream.Data = packet.ToArray();
                    const stream = reader.Stream;
                    note('message', [bytes.constructor.name, bytes.length, packet.ID, reader.readInt(), reader.readString(), reader.ReadInt64(),
                        stream.position, stream.Capacity].join(' '));
                    net.ReleaseReadBuffer(reader);
                    c.Close();
                };
                channel.ChannelClosed = (c, code) => {
                    note('closed', code);
                    net.DestroyAllChannel();
                    globalThis.closed = true;
                };
                channel.ChannelError = (c, error) => note('error', error);
                channel.Connect(server.replace(/^http/, 'ws') + '/echo');

                // The script facade: HTTP, frame actions and scene placement.
                ts.API.HttpReqGet(server + '/notice.json', (text) => { note('http', text); globalThis.fetched = true; });
                const marker = new Core.SceneObject('marker');
                ts.API.UpdateGOPosition(marker, 2, -3);
                ts.API.UpdateGORotation(marker, 90);
                note('placed', [marker.Transform.Position.x, marker.Transform.Position.y, marker.Transform.Position.z === ts.MapUtil.GetPixelZ(-3),
                    Math.round(marker.Transform.LocalEulerAngles.y)].join(' '));
                let frames = 0;
                const count = () => frames++;
                ts.API.AddAction('Update', count);
                const check = () => {
                    if (frames < 3) return;
                    ts.API.RemoveAction('Update', count);
                    ts.API.RemoveAction('LateUpdate', check);
                    note('frames', frames);
                };
                ts.API.AddAction('LateUpdate', check);
                """, configure: d => d.LocalURL = server.BaseUrl);

            run.WaitFor("closed");
            run.WaitFor("fetched");
            var seen = ((string)run.Eval("seen.join('\\n')")!).Split('\n');
            // These five are noted while the script body runs, so their order is fixed even though
            // the connection and request were started before the last one. 258 is 0x0102, hence
            // 02-01 in little-endian order. The byte list's 18 bytes are 4 for the int, 8 for the
            // 64-bit integer and 6 for the text, two more than its four letters. Destroying a
            // channel that was never created still returns true.
            Assert.Equal(
            [
                "converters=true 0 false 02-01 true 1099511627776",
                "byte list=18 -5 name 3",
                "registry=game true false false false true",
                "holder=3 6 0",
                "placed=2 -3 true 90",
            ], seen.Take(5));
            // Network and frame notes can arrive in any order relative to each other, so from here
            // on they are looked up by content.
            Assert.Contains("connected=true", seen);
            // The 24 is the length of the framed bytes as received. The stream's position and
            // capacity are both 21, so the three reads used up exactly the data they were given.
            Assert.Contains("message=Uint8Array 24 9 42 你好 -2 21 21", seen);
            Assert.Contains("closed=1000", seen);
            Assert.Contains("http={\"title\":\"公告\"}", seen);
            // The counter runs in Update and the check in LateUpdate, so the check sees 3 in the
            // third frame. A check that stayed registered would note the value again, which Single
            // would catch.
            Assert.Single(seen, "frames=3");
            Assert.DoesNotContain(seen, s => s.StartsWith("error=", StringComparison.Ordinal));
        }
        finally
        {
            // The run is declared inside the try block, so it is already disposed when the pools
            // are cleared and the content folder is deleted.
            ReferencePool.ClearAll();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// With true as the third argument the angle is a world rotation; without it, the angle is
    /// relative to the parent.
    /// </summary>
    [Fact]
    public async Task The_facade_turns_and_places_a_scene_object_the_bundle_made()
    {
        using var run = await BundleRun.StartAsync("""
            const API = host.OrvekTS.API;
            const parent = new host.Orvek.Engine.Core.SceneObject('parent');
            const role = new host.Orvek.Engine.Core.SceneObject('role');
            role.Transform.SetParent(parent.Transform);
            API.UpdateGORotation(parent, 30, true);
            API.UpdateGORotation(role, 90);
            const local = role.Transform.LocalEulerAngles.y;
            API.UpdateGORotation(role, 45, true);
            const errors = ['API.UpdateGORotation(role)', "API.UpdateGORotation(role, 1, 'x')"].map(code => {
                try { eval(code); return 'no error'; } catch (e) { return e.message; }
            });
            API.UpdateGOPosition(role, 1, -10.5);
            globalThis.seen = [Math.round(local), Math.round(role.Transform.EulerAngles.y), Math.round(role.Transform.LocalEulerAngles.y),
                errors.join(';'), role.Transform.Position.z.toFixed(4)].join('|');
            """);

        // The parent is turned to 30, so setting the child to 45 in world terms leaves 45 - 30 =
        // 15 locally. A missing angle and a string in place of the flag are both refused with the
        // same message. Angles are rounded because they come back from floating-point rotations.
        Assert.Equal("90|45|15|invalid arguments to UpdateGORotation;invalid arguments to UpdateGORotation|-8.8105", run.Eval("seen"));
    }
}
