/*
 * Checks which thread runs a bundle's socket handlers. A loopback server echoes one message and
 * closes, the script logs each event, and a log hook records the thread that logged it. The test
 * thread pumps the engine until three events have been heard, then requires each to have been
 * logged on that same thread.
 */
using System.Net.WebSockets;
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>Script code runs on the main thread only, whatever thread the host learns of an event on.</summary>
[Collection("Engine")]
public class MainThreadTests
{
    [Fact]
    public async Task A_raw_socket_made_by_a_bundle_hands_its_events_to_the_script_on_the_main_thread()
    {
        // The server handles a single exchange: it returns the first message as binary and then
        // closes normally, so the client should see open, message and close in that order.
        await using var server = await LoopbackServer.StartAsync(async context =>
        {
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[256];
            var got = await ws.ReceiveAsync(buffer, CancellationToken.None);
            await ws.SendAsync(buffer.AsMemory(0, got.Count), WebSocketMessageType.Binary, true, CancellationToken.None);
            await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        });
        var threads = new List<(string Text, int Thread)>();
        void Record(LogEntry entry)
        {
            // Entries can be logged from other threads, such as the socket's, while the test reads
            // the list, so both sides take this lock.
            lock (threads)
            {
                threads.Add((entry.Text, Environment.CurrentManagedThreadId));
            }
        }

        EngineLog.MessageLogged += Record;
        try
        {
            using var run = await BundleRun.StartAsync($$"""
                const socket = new host.Orvek.Engine.Net.WebSocketConnection('{{server.Ws}}');
                globalThis.heard = [];
                const note = (what) => { heard.push(what); console.log('socket event ' + what); };
                socket.add_OnOpen(() => { note('open'); socket.Send(host.OrvekTS.EndianBitConverter.Little.GetBytes(7)); });
                socket.add_OnMessage((s, e) => note('message ' + e.RawData.length));
                socket.add_OnClose((s, e) => note('close ' + e.Code));
                socket.ConnectAsync();
                """);
            // Taken after the await, which may have resumed on another thread. There is no further
            // await before the checks, so the pumping and the comparison stay on this thread.
            var main = Environment.CurrentManagedThreadId;
            // Only against a socket that never gets through its three events.
            var patience = System.Diagnostics.Stopwatch.StartNew();
            while (Convert.ToInt32(run.Eval("heard.length")) < 3 && patience.Elapsed < TimeSpan.FromSeconds(30))
            {
                run.Scope.Engine.Pump();
                Thread.Sleep(2);
            }

            Assert.Equal("open,message 2,close 1000", run.Eval("heard.join()"));
            lock (threads)
            {
                var events = threads.Where(t => t.Text.Contains("socket event")).ToList();
                Assert.Equal(3, events.Count);
                Assert.All(events, t => Assert.Equal(main, t.Thread));
            }
            Assert.DoesNotContain(run.Scope.Entries, e => e.Text.Contains("off the main thread"));
        }
        finally
        {
            // The log event is static, so the hook must come off even when a check fails, or it
            // would keep recording later tests.
            EngineLog.MessageLogged -= Record;
        }
    }
}
