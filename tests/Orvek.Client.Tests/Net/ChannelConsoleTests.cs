/*
 * Drives WebSocketClient through a FakeSocket whose events the tests raise by hand, so no network
 * is involved. One test checks which lines the channel logs and that the URL's query stays out of
 * them. The other checks on which thread its callbacks arrive. The log's debug switch and the
 * console are static, hence the resets around the first test.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

[Collection(SharedStaticsCollection.Name)]
/// <summary>Channel behaviour that reads the console or the current engine, so it runs with the other console tests.</summary>
public class ChannelConsoleTests
{
    [Fact]
    public void Socket_events_log_their_lines_only_while_debugging_without_the_query()
    {
        Log.ResetForTests();
        try
        {
            var main = new MainThreadContext();
            SynchronizationContext.SetSynchronizationContext(main);
            FakeSocket? socket = null;
            var channel = new WebSocketClient("game", url => socket = new FakeSocket(url));
            using var console = new ConsoleCapture();
            channel.Connect("ws://127.0.0.1/g?token=secret");
            socket!.RaiseOpen();
            // Debugging is still off, so opening the socket logs nothing. The same event is raised
            // again after setDeBug.
            Assert.Empty(console.Lines);

            Log.setDeBug();
            socket.RaiseOpen();
            socket.RaiseError("refused");
            socket.RaiseClose(1006);
            // The lines are read before the context is drained, so they must have been written
            // while the events were raised and not by queued callbacks.
            string[] lines = console.Lines.Select(l => l.Text).ToArray();
            Assert.Equal(3, lines.Length);
            Assert.Matches(@"^<color=green>网络:game 地址:ws://127\.0\.0\.1/g\?… 已连接!</color> 线程ID：\d+   $", lines[0]);
            Assert.Matches(@"^<color=red>网络:game 地址:ws://127\.0\.0\.1/g\?… 连接错误:refused</color> 线程ID：\d+   $", lines[1]);
            Assert.Matches(@"^<color=red>网络:game 地址:ws://127\.0\.0\.1/g\?… 已关闭!</color> 线程ID：\d+   $", lines[2]);
            Assert.DoesNotContain(lines, l => l.Contains("secret"));
            main.Drain();
        }
        finally
        {
            Log.ResetForTests();
        }
    }

    [Fact]
    public void A_channel_made_off_the_main_thread_delivers_on_the_engine_main_context()
    {
        using var scope = new EngineScope();
        FakeSocket? socket = null;
        WebSocketClient? made = null;
        // A bare thread has no synchronization context of its own, so the channel has to fall back
        // on the engine's.
        var worker = new Thread(() => made = new WebSocketClient("worker", url => socket = new FakeSocket(url)));
        worker.Start();
        // Join makes sure that the worker has assigned the channel before it is used here.
        worker.Join();
        var channel = made!;
        bool connected = false;
        channel.ChannelConnected = _ => connected = MainThread.IsCurrent;
        channel.Connect("ws://127.0.0.1/");
        socket!.RaiseOpen();
        // The open event only queues the callback. It runs inside Step, where MainThread.IsCurrent
        // must be true.
        Assert.False(connected);
        scope.Engine.Step();
        Assert.True(connected);
    }
}
