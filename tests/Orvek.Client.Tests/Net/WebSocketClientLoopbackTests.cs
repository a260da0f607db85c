/*
 * Runs WebSocketClient against a real Kestrel server on loopback, from the upgrade to the close
 * code. Serve wraps a server-side session, and Channel builds a client whose callbacks append text
 * to an event list. Socket events are queued to a MainThreadContext, so nothing reaches that list
 * until PumpUntil drains it on the test thread. Each test compares the whole list, which checks
 * the order as well as the content.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Http;
using Orvek.Engine.Core;
using Orvek.Scripting;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

/// <summary>Channels over real sockets to Kestrel on loopback, delivering into a context the test pumps.</summary>
public class WebSocketClientLoopbackTests
{
    /// <summary>
    /// The session runs inside the request, and the socket is disposed when it returns, so a
    /// session must last as long as the connection is needed.
    /// </summary>
    private static Task<LoopbackServer> Serve(Func<WebSocket, Task> session) =>
        LoopbackServer.StartAsync(async context =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = 403;
                return;
            }
            using WebSocket ws = await context.WebSockets.AcceptWebSocketAsync();
            await session(ws);
        });

    /// <summary>Drains the main thread until <paramref name="done"/>; the wall clock only guards against a hang.</summary>
    private static void PumpUntil(MainThreadContext main, Func<bool> done, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string? awaited = null)
    {
        // The short sleep lets the socket threads queue more events between drains. The condition
        // is checked once more at the end, and its source text names what was missing on failure.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && patience.Elapsed < TimeSpan.FromSeconds(30))
        {
            main.Drain();
            Thread.Sleep(2);
        }
        Assert.True(done(), "still waiting for " + awaited);
    }

    /// <summary>
    /// Installs the new context before building the client, so the caller needs a ContextScope
    /// created earlier to get the old one back.
    /// </summary>
    private static (WebSocketClient Channel, MainThreadContext Main, List<string> Events) Channel()
    {
        var main = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(main);
        var channel = new WebSocketClient("game");
        var events = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        channel.ChannelConnected = _ => events.Add("connected");
        // A message delivered on another thread gets a suffix, which makes the exact list
        // comparison fail.
        channel.ChannelMessage = (_, b) => events.Add("message " + Hex.Of(b.Bytes.AsSpan(0, b.Count)) + (Environment.CurrentManagedThreadId == thread ? "" : " off main"));
        channel.ChannelError = (_, _) => events.Add("error");
        channel.ChannelClosed = (_, code) => events.Add("closed " + code);
        return (channel, main, events);
    }

    [Fact]
    public async Task Writer_bytes_echo_back_and_the_channel_closes_with_1000()
    {
        await using var server = await Serve(WebSocketEcho.RunAsync);
        // Declared after the server so that it is disposed first: the old context is back before
        // the server's asynchronous disposal is awaited.
        using var context = new ContextScope();
        var (channel, main, events) = Channel();
        channel.Connect(server.Ws.ToString());
        Assert.True(channel.IsActive());
        PumpUntil(main, () => events.Contains("connected"));

        var writer = new EndianBinaryWriter();
        writer.writeShort(1);
        writer.writeString("hi");
        channel.Send(writer.ToArray(), writer.Length);
        // The writer is cleared and refilled right after Send, while the first message may still
        // be on its way, so Send must have taken its own copy.
        writer.Clear();
        writer.writeInt(-1);
        channel.Send(writer.ToArray(), writer.Length);
        PumpUntil(main, () => events.Count == 3);
        // The string "hi" is a two-byte length 02 00, its bytes 68 69 and a closing zero that the
        // length does not count.
        Assert.Equal(["connected", "message 01 00 02 00 68 69 00", "message FF FF FF FF"], events);

        channel.Close();
        // The channel is inactive as soon as Close returns, but the closed event still has to come
        // through the context.
        Assert.False(channel.IsActive());
        PumpUntil(main, () => events.Count == 4);
        Assert.Equal("closed 1000", events[3]);
    }

    [Fact]
    public async Task Text_arrives_as_bytes_and_a_server_close_carries_its_code()
    {
        await using var server = await Serve(async ws =>
        {
            await ws.SendAsync(Encoding.UTF8.GetBytes("é"), WebSocketMessageType.Text, true, CancellationToken.None);
            await ws.CloseAsync((WebSocketCloseStatus)4001, null, CancellationToken.None);
        });
        using var context = new ContextScope();
        var (channel, main, events) = Channel();
        channel.Connect(server.Ws.ToString());
        PumpUntil(main, () => events.Any(e => e.StartsWith("closed")));
        // A text frame comes through ChannelMessage like a binary one, as its UTF-8 bytes: é is C3
        // A9.
        Assert.Equal(["connected", "message C3 A9", "closed 4001"], events);
    }

    [Fact]
    public async Task A_refused_upgrade_reaches_the_script_as_an_error_then_1006()
    {
        await using var server = await LoopbackServer.StartAsync(context =>
        {
            context.Response.StatusCode = 403;
            return Task.CompletedTask;
        });
        using var context = new ContextScope();
        // The first address answers the upgrade with 403, and the second is expected to have no
        // listener. Both must look alike to the script, with no connected event before the error.
        foreach (string url in new[] { server.Ws.ToString(), "ws://127.0.0.1:1/" })
        {
            var (channel, main, events) = Channel();
            channel.Connect(url);
            PumpUntil(main, () => events.Contains("closed 1006"));
            Assert.Equal(["error", "closed 1006"], events);
            Assert.False(channel.isconnected);
        }
    }

    /// <summary>Puts the test thread's context back, so awaits after the test body do not wait on an undrained context.</summary>
    private sealed class ContextScope : IDisposable
    {
        private readonly SynchronizationContext? previous = SynchronizationContext.Current;

        public void Dispose() => SynchronizationContext.SetSynchronizationContext(previous);
    }
}
