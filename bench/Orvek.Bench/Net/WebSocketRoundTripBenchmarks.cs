/*
 * Measures WebSocket echo round trips over one in-process server and two connections that stay
 * open for the whole run. Setup starts the server, reads back the address it was bound to,
 * connects the raw client, then connects the channel by draining the main-thread context until its
 * connected callback has run. Both benchmarks send the same message and wait for its echo before
 * sending the next. The raw client awaits its receive, while the channel benchmark drains the
 * context itself and watches the reply counter that the message callback advances.
 */
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Bench.Net;

/// <summary>
/// Round trips of 64-byte messages to a Kestrel echo on loopback: through a channel, whose replies
/// come back by the main-thread pump, against a raw ClientWebSocket doing the same. One operation
/// is a burst of <see cref="Burst"/> round trips, one message in flight at a time.
/// </summary>
[MemoryDiagnoser]
public class WebSocketRoundTripBenchmarks
{
    /// <summary>
    /// Also passed as OperationsPerInvoke, so results are per round trip: a 2 ms invocation reports
    /// as 20 µs.
    /// </summary>
    private const int Burst = 100;

    private readonly byte[] message = new byte[64];
    private readonly byte[] receive = new byte[4096];
    private WebApplication server = null!;
    private Uri address = null!;
    private ClientWebSocket raw = null!;
    private MainThreadContext main = null!;
    private WebSocketClient channel = null!;
    private int replies;

    [GlobalSetup]
    public void Setup()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after
        // StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(System.Net.IPAddress.Loopback, 0));
        server = builder.Build();
        server.UseWebSockets();
        server.Run(async context =>
        {
            using var ws = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[4096];
            while (true)
            {
                var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    return;
                }
                // Type and end flag are passed on as received, so a message larger than the buffer
                // is echoed in pieces that still form one message.
                await ws.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, CancellationToken.None);
            }
        });
        server.StartAsync().GetAwaiter().GetResult();
        string http = server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        address = new Uri(http.Replace("http://", "ws://") + "/");

        raw = new ClientWebSocket();
        raw.ConnectAsync(address, CancellationToken.None).GetAwaiter().GetResult();

        main = new MainThreadContext();
        // Current only while the channel is constructed; left in place, it would capture later
        // awaits on this thread, whose continuations would then wait for a Drain.
        SynchronizationContext.SetSynchronizationContext(main);
        channel = new WebSocketClient("bench");
        SynchronizationContext.SetSynchronizationContext(null);
        bool open = false;
        channel.ChannelConnected = _ => open = true;
        channel.ChannelMessage = (_, _) => replies++;
        channel.Connect(address.ToString());
        while (!open)
        {
            main.Drain();
            Thread.Yield();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        channel.Close();
        // Runs while the server is still up, because CloseAsync waits for the close reply sent by
        // the echo loop.
        raw.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).GetAwaiter().GetResult();
        server.StopAsync().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Burst)]
    public async Task RawClientWebSocket()
    {
        for (int i = 0; i < Burst; i++)
        {
            await raw.SendAsync(message, WebSocketMessageType.Binary, true, CancellationToken.None);
            await raw.ReceiveAsync(receive.AsMemory(), CancellationToken.None);
        }
    }

    [Benchmark(OperationsPerInvoke = Burst)]
    public void ChannelWithMainThreadPump()
    {
        for (int i = 0; i < Burst; i++)
        {
            // Read before sending and relative to the running total, which is not reset between
            // invocations: at 250 replies, the wait ends at 251.
            int expected = replies + 1;
            channel.Send(message, (uint)message.Length);
            // Spin rather than sleep: a sleep's millisecond granularity would swamp the round trip.
            while (replies < expected)
            {
                if (main.Drain() == 0)
                {
                    Thread.SpinWait(20);
                }
            }
        }
    }
}
