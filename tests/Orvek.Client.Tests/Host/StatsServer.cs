/*
 * Gives the tests a real HTTP endpoint on the loopback address, so posts can be checked as they
 * arrive. StartAsync builds and starts the web application, reads the port the system chose and
 * only then creates the StatsServer that hands out Root and StoreUrl. The handler answers every
 * path and method alike: it records the request, then replies with the current Status.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Orvek.Client.Tests.Host;

/// <summary>Kestrel on 127.0.0.1 with a free port, keeping every request it receives and answering with a set status.</summary>
internal sealed class StatsServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private StatsServer(WebApplication app, string root)
    {
        this.app = app;
        Root = root;
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string Root { get; }

    public string StoreUrl => Root + "/game-event/store";

    /// <summary>
    /// Read anew for each request, so a test may change it after the start.
    /// </summary>
    public int Status { get; set; } = 200;

    /// <summary>
    /// Concurrent because the handler adds on server threads while the test reads.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    public static async Task<StatsServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        // The handler captures this variable, which is filled only after the start. Clients learn
        // the address from the finished object, so it is set before their first request.
        StatsServer? server = null;
        app.Run(async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            // Recorded before the reply is written, so a client that has its answer finds its
            // request in the queue.
            server!.Requests.Enqueue(new Received(
                context.Request.Method,
                context.Request.Path.Value ?? "",
                context.Request.Headers.ContentType.ToString(),
                body.ToArray()));
            context.Response.StatusCode = server.Status;
            await context.Response.WriteAsync("stored");
        });
        await app.StartAsync();
        // Port 0 is replaced by the real port during the start, so the address cannot be read
        // earlier.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new StatsServer(app, address.TrimEnd('/'));
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Limits the graceful stop to two seconds, so a connection left open cannot hold up the
        // test.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(stop.Token);
        await app.DisposeAsync();
    }

    public sealed record Received(string Method, string Path, string ContentType, byte[] Body);
}
