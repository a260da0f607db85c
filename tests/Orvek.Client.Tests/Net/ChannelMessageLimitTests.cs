/*
 * Runs a real WebSocket exchange on loopback to show that MaxSocketMessageBytes from BootSettings
 * governs a channel made by NetManager. The server sends one message at the limit and one a byte
 * above it, and the script-side handlers record what arrives. Callbacks are queued to a
 * MainThreadContext, so the test has to drain it itself until the close shows up.
 */
using System.Net.WebSockets;
using Orvek.Client.Host;
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Net;

/// <summary>The message limit of the settings reaches every channel the scripts make.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ChannelMessageLimitTests
{
    [Fact]
    public async Task A_message_past_the_configured_limit_reaches_the_script_as_an_error_then_1009()
    {
        await using var server = await LoopbackServer.StartAsync(async context =>
        {
            using WebSocket ws = await context.WebSockets.AcceptWebSocketAsync();
            // Receiving starts before the sends, so that the server is ready to pick up the close
            // the client sends on the oversized message.
            var answer = ws.ReceiveAsync(new byte[16], CancellationToken.None);
            await ws.SendAsync(new byte[1000], WebSocketMessageType.Binary, true, CancellationToken.None);
            await ws.SendAsync(new byte[1001], WebSocketMessageType.Binary, true, CancellationToken.None);
            var close = await answer;
            // Echoes the client's own code to finish the close handshake, without waiting for a
            // further answer.
            await ws.CloseOutputAsync(close.CloseStatus ?? WebSocketCloseStatus.Empty, null, CancellationToken.None);
        });
        // There is no await between here and the finally block, so the same thread installs the
        // context, drains it and restores the old one.
        var previous = SynchronizationContext.Current;
        var main = new MainThreadContext();
        SynchronizationContext.SetSynchronizationContext(main);
        // Set before the channel is created, so that the limit is in place when the channel is
        // made and connected.
        BootSettings.Current = new BootSettings { MaxSocketMessageBytes = 1000 };
        try
        {
            var channel = new NetManager().CreateChannel("game");
            var events = new List<string>();
            channel.ChannelConnected = _ => events.Add("connected");
            channel.ChannelMessage = (_, b) => events.Add("message " + b.Count);
            channel.ChannelError = (_, _) => events.Add("error");
            channel.ChannelClosed = (_, code) => events.Add("closed " + code);
            channel.Connect(server.Ws.ToString());
            // Only against a channel that never closes.
            var patience = System.Diagnostics.Stopwatch.StartNew();
            while (!events.Any(e => e.StartsWith("closed", StringComparison.Ordinal)) && patience.Elapsed < TimeSpan.FromSeconds(30))
            {
                main.Drain();
                Thread.Sleep(2);
            }

            // The 1000-byte message passes, while the 1001-byte one is never delivered. The error
            // must come before the close with 1009, the standard code for a message that is too
            // big.
            Assert.Equal(["connected", "message 1000", "error", "closed 1009"], events);
        }
        finally
        {
            BootSettings.Current = new BootSettings();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
