/*
 * Covers NetManager as a registry of named channels and as a pool of codec buffers. NewManager
 * installs a main-thread context before each manager is built, and the tests then create, look up
 * and destroy channels, or take buffers and give them back. Only the destroy test opens
 * connections, against a loopback server that holds its answer until the test ends.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

[Collection(ConsoleCollection.Name)]
public class NetManagerTests
{
    /// <summary>
    /// The context has to be current before the constructor runs. It also stays current on the
    /// calling thread afterwards, so a test that awaits later must put the previous one back.
    /// </summary>
    private static NetManager NewManager()
    {
        SynchronizationContext.SetSynchronizationContext(new MainThreadContext());
        return new NetManager();
    }

    /// <summary>
    /// Creating a name twice returns the existing channel with one warning and does not replace it.
    /// Names are case-sensitive, so "Game" is a second channel, and an unknown name looks up as
    /// null.
    /// </summary>
    [Fact]
    public void Channels_are_registered_by_exact_name_and_a_second_create_warns_once()
    {
        var net = NewManager();
        using var console = new ConsoleCapture();
        var game = net.CreateChannel("game");
        Assert.IsType<WebSocketClient>(game);
        Assert.Equal("game", game.Name);
        Assert.Empty(console.Lines);

        Assert.Same(game, net.CreateChannel("game"));
        var warning = Assert.Single(console.Lines);
        Assert.Equal(("warning", "网络频道:game 已经存在!"), warning);

        Assert.NotSame(game, net.CreateChannel("Game"));
        Assert.Same(game, net.GetChannel("game"));
        Assert.Null(net.GetChannel("chat"));
    }

    [Fact]
    public async Task Destroying_unregisters_and_disposes()
    {
        // The server never completes the upgrade, so a channel stays connecting until it is closed.
        var release = new TaskCompletionSource();
        await using var server = await LoopbackServer.StartAsync(_ => release.Task);
        var previous = SynchronizationContext.Current;
        try
        {
            var net = NewManager();
            // Destroying an unknown name still returns true, so the result does not tell whether a
            // channel existed.
            Assert.True(net.DestroyChannel("missing"));
            net.DestroyAllChannel();

            var old = net.CreateChannel("game");
            old.Connect(server.Ws.ToString());
            Assert.True(old.IsActive());
            Assert.True(net.DestroyChannel("game"));
            Assert.Null(net.GetChannel("game"));
            Assert.False(old.IsActive());
            Assert.NotSame(old, net.CreateChannel("game"));

            var chat = net.CreateChannel("chat");
            chat.Connect(server.Ws.ToString());
            // This is the channel created after the first one was destroyed, so both registered
            // channels are connecting when DestroyAllChannel runs.
            var game = net.GetChannel("game")!;
            game.Connect(server.Ws.ToString());
            net.DestroyAllChannel();
            Assert.Null(net.GetChannel("game"));
            Assert.Null(net.GetChannel("chat"));
            Assert.False(chat.IsActive());
            Assert.False(game.IsActive());
        }
        finally
        {
            // Lets the pending upgrade handlers finish, so the server can shut down when it is
            // disposed at the end of the method.
            release.SetResult();
            // The manager's context is never drained here; the server's shutdown must not wait on it.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void A_missing_name_is_an_argument_error()
    {
        var net = NewManager();
        Assert.Throws<ArgumentNullException>(() => net.CreateChannel(null!));
        Assert.Throws<ArgumentNullException>(() => net.GetChannel(null!));
        Assert.Throws<ArgumentNullException>(() => net.DestroyChannel(null!));
    }

    /// <summary>
    /// A released object is handed out again, so its user must not touch it after the release. Each
    /// kind is dirtied first: the writer and the byte buffer must come back with length 0, and the
    /// reader, moved to position 2 by readShort, with position 0.
    /// </summary>
    [Fact]
    public void Pooled_codec_buffers_come_back_as_the_same_objects_cleared()
    {
        var net = NewManager();
        var writer = net.GetWriteBuffer();
        writer.writeInt(7);
        net.ReleaseWriteBuffer(writer);
        var again = net.GetWriteBuffer();
        Assert.Same(writer, again);
        Assert.Equal(0u, again.Length);
        net.ReleaseWriteBuffer(again);

        var reader = net.GetReadBuffer();
        reader.Stream!.Data = [1, 2, 3, 4];
        reader.readShort();
        net.ReleaseReadBuffer(reader);
        var reader2 = net.GetReadBuffer();
        Assert.Same(reader, reader2);
        Assert.Equal(0, reader2.position);
        net.ReleaseReadBuffer(reader2);

        var buffer = net.GetBuffer();
        buffer.WriteInt(1);
        net.ReleaseBuffer(buffer);
        var buffer2 = net.GetBuffer();
        Assert.Same(buffer, buffer2);
        Assert.Equal(0, buffer2.Length);
        net.ReleaseBuffer(buffer2);

        Assert.Equal("Reference is invalid.", Assert.Throws<ArgumentException>(() => net.ReleaseBuffer(null!)).Message);
    }

    /// <summary>
    /// The position is set to 2 without looking at the length. From AA BB 05 00 the next short is
    /// 05 00, which is 5; with a single byte the position is already past the end and the next read
    /// throws OutOfMemoryException.
    /// </summary>
    [Fact]
    public void ReceiveReadBuffer_skips_the_first_two_bytes_even_of_a_short_message()
    {
        var net = NewManager();
        var reader = new EndianBinaryReader();
        reader.Stream!.Data = [0xAA, 0xBB, 0x05, 0x00];
        net.ReceiveReadBuffer(reader);
        Assert.Equal(5, reader.readShort());

        reader.Stream.Data = [0x01];
        net.ReceiveReadBuffer(reader);
        Assert.Equal(2, reader.position);
        Assert.Throws<OutOfMemoryException>(() => reader.readUnsignedByte());
    }
}
