/*
 * Runs a Kestrel server whose one handler echoes WebSocket messages, captures statistics posts and
 * serves files from a root folder, bending the file answers by injected faults. StartAsync is the
 * way in: it builds the app, wires HandleAsync and learns the real address once the server
 * listens. A file request goes through ServeFileAsync, which resolves the path, takes at most one
 * fault, works out range and headers and leaves the sending to WriteBodyAsync. Requests run
 * concurrently, so the logs are concurrent queues and the fault list is used under one lock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Orvek.DevServer;

/// <summary>
/// The development resource server: serves the files below its root with range support, captures the
/// statistics posts, and misbehaves on purpose as its faults say. Usable in-process by tests and as a command.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    public const string StatisticsPath = "/game-event/store";

    /// <summary>WebSocket endpoint that sends every message back as it came (binary stays binary).</summary>
    public const string EchoPath = "/echo";

    private readonly WebApplication _app;
    private readonly DevServerOptions _options;
    /// <summary>
    /// Absolute, so that Resolve can compare full paths by prefix.
    /// </summary>
    private readonly string _root;
    private readonly ConcurrentQueue<DevServerRequest> _requests = new();
    private readonly ConcurrentQueue<string> _statistics = new();
    /// <summary>
    /// Guards _faults and the Times countdown inside its entries, which TakeFault must test and
    /// lower in one step.
    /// </summary>
    private readonly object _faultGate = new();
    private readonly List<DevServerFault> _faults = [];

    private DevServerHost(WebApplication app, DevServerOptions options)
    {
        _app = app;
        _options = options;
        _root = Path.GetFullPath(options.ContentRoot);
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// A snapshot in the order handling ended; later requests do not show up in a list already
    /// handed out.
    /// </summary>
    public IReadOnlyList<DevServerRequest> Requests => _requests.ToArray();

    public IReadOnlyList<string> StatisticsPosts => _statistics.ToArray();

    public static async Task<DevServerHost> StartAsync(DevServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Parse(options.Host), options.Port));
        var app = builder.Build();
        var host = new DevServerHost(app, options);
        // Must come before the handler, which asks context.WebSockets whether a request is an
        // upgrade.
        app.UseWebSockets();
        app.Run(host.HandleAsync);
        await app.StartAsync();
        // With port 0 the system picks the port, so the address can be read only after the start.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        host.BaseUrl = address.Replace("[::]", options.Host, StringComparison.Ordinal).TrimEnd('/');
        return host;
    }

    /// <summary>Adds a fault; faults are tried in the order they were added.</summary>
    public void AddFault(DevServerFault fault)
    {
        lock (_faultGate) _faults.Add(fault);
    }

    public void ClearFaults()
    {
        lock (_faultGate) _faults.Clear();
    }

    public void ClearRequests() => _requests.Clear();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Returns the first added fault that matches and has uses left, and spends one use: Times 2
    /// goes to 1, then 0, and is then passed over so that a later fault can match. A null Times is
    /// not counted down, so such a fault hides later ones for the same paths.
    /// </summary>
    private DevServerFault? TakeFault(string path)
    {
        lock (_faultGate)
        {
            foreach (var fault in _faults)
            {
                if (!path.Contains(fault.PathContains, StringComparison.Ordinal)) continue;
                if (fault.Times is 0) continue;
                if (fault.Times is { } times) fault.Times = times - 1;
                return fault;
            }
        }
        return null;
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        try
        {
            // A plain GET of the echo path is no upgrade and falls through to the files; a POST to
            // another path ends as 405.
            if (path == EchoPath && context.WebSockets.IsWebSocketRequest) await EchoAsync(context);
            else if (HttpMethods.IsPost(request.Method) && path == StatisticsPath) await CaptureStatisticsAsync(context);
            else if (HttpMethods.IsGet(request.Method) || HttpMethods.IsHead(request.Method)) await ServeFileAsync(context, path);
            else context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        }
        finally
        {
            // Logged once handling ends, when the status is settled, and in the finally block so
            // that aborted requests are recorded too. A client can therefore have its whole answer
            // shortly before the entry appears in Requests.
            _requests.Enqueue(new DevServerRequest(request.Method, path, request.Headers.Range.ToString() is { Length: > 0 } r ? r : null, context.Response.StatusCode));
            _options.Output?.WriteLine($"{request.Method} {path} {request.Headers.Range} -> {context.Response.StatusCode}");
        }
    }

    private async Task EchoAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        try
        {
            while (socket.State == System.Net.WebSockets.WebSocketState.Open)
            {
                var result = await socket.ReceiveAsync(buffer, context.RequestAborted);
                if (result.MessageType == System.Net.WebSockets.WebSocketMessageType.Close)
                {
                    // Answers the client's close with its own status and text, without waiting for
                    // a further reply.
                    await socket.CloseOutputAsync(result.CloseStatus ?? System.Net.WebSockets.WebSocketCloseStatus.NormalClosure,
                        result.CloseStatusDescription, context.RequestAborted);
                    break;
                }

                message.Write(buffer, 0, result.Count);
                // One message may take several receives: 150,000 bytes need at least three with
                // this buffer. The parts are gathered and go back as a single message.
                if (!result.EndOfMessage) continue;
                await socket.SendAsync(message.ToArray(), result.MessageType, true, context.RequestAborted);
                _options.Output?.WriteLine($"echo: {message.Length} bytes");
                // Also pulls the write position back to 0, so the next message starts clean.
                message.SetLength(0);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or System.Net.WebSockets.WebSocketException)
        {
            // The client went away; nothing to echo any more.
        }
    }

    private async Task CaptureStatisticsAsync(HttpContext context)
    {
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync(context.RequestAborted);
        // Queued before the answer goes out, so a client that has its reply will find the post in
        // StatisticsPosts.
        _statistics.Enqueue(body);
        _options.Output?.WriteLine("statistics: " + body);
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync("{\"code\":0}", context.RequestAborted);
    }

    private async Task ServeFileAsync(HttpContext context, string path)
    {
        var response = context.Response;
        var file = Resolve(path);
        if (file is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        // Taken only when the file exists, so a 404 uses up no fault; HEAD and GET each spend one.
        var fault = TakeFault(path);
        if (fault?.FailStatus is { } status)
        {
            response.StatusCode = status;
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        // Both ends are inclusive. An empty file gives to = -1 and so a body length of 0.
        long from = 0, to = bytes.Length - 1;
        var range = fault?.IgnoreRange == true ? null : ByteRange.Parse(context.Request.Headers.Range);
        if (range is { } asked)
        {
            // From is an offset, so one equal to the length is already past the end; on an empty
            // file every parsed range ends here.
            if (asked.From >= bytes.Length)
            {
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = "bytes */" + bytes.Length.ToString(CultureInfo.InvariantCulture);
                return;
            }
            from = asked.From;
            // An open or overlong end stops at the last byte: in a 1000-byte file "bytes=900-" and
            // "bytes=900-5000" both give 900-999, 100 bytes.
            to = Math.Min(asked.To ?? bytes.Length - 1, bytes.Length - 1);
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {from}-{to}/{bytes.Length}");
        }
        else
        {
            response.StatusCode = StatusCodes.Status200OK;
        }
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = "application/octet-stream";
        var body = bytes.AsMemory((int)from, (int)(to - from + 1));
        if (fault?.TamperBody == true && body.Length > 0)
        {
            // The flipped byte is in the middle of the part being sent, not of the file: a
            // 100-byte range changes at its index 50. The length stays the same.
            var copy = body.ToArray();
            copy[copy.Length / 2] ^= 0xFF;
            body = copy;
        }
        if (fault?.Chunked != true) response.ContentLength = body.Length;
        // HEAD gets the status and headers a GET would, length included, but no body.
        if (HttpMethods.IsHead(context.Request.Method)) return;
        // Sending the headers first keeps the server from adding a length to a short body.
        if (fault?.Chunked == true) await response.StartAsync(context.RequestAborted);
        await WriteBodyAsync(context, body, fault);
    }

    private static async Task WriteBodyAsync(HttpContext context, ReadOnlyMemory<byte> body, DevServerFault? fault)
    {
        var token = context.RequestAborted;
        // A drop wins when both a drop and a stall are set.
        var stop = fault?.DropAfterBytes ?? fault?.StallAfterBytes;
        var limit = (int)Math.Min(body.Length, stop ?? long.MaxValue);
        var rate = fault?.ThrottleBytesPerSecond;
        // A throttled body goes out in slices of about a fiftieth of a second: 100,000 bytes per
        // second gives 2000-byte slices, due 20 ms apart. The lower bound keeps slow rates moving
        // by one byte.
        var chunk = rate is { } r ? (int)Math.Clamp(r / 50, 1, 64 * 1024) : 64 * 1024;
        var clock = Stopwatch.StartNew();
        var sent = 0;
        while (sent < limit)
        {
            var count = Math.Min(chunk, limit - sent);
            await context.Response.Body.WriteAsync(body.Slice(sent, count), token);
            sent += count;
            if (rate is { } bytesPerSecond)
            {
                // Measured from the start of the body rather than per slice, so time lost in a
                // slow write is made up instead of adding to the delay.
                var due = TimeSpan.FromSeconds(sent / (double)bytesPerSecond) - clock.Elapsed;
                if (due > TimeSpan.Zero) await Task.Delay(due, token);
            }
        }
        // A drop point at or beyond the end, with no stall set, is an ordinary full answer; a
        // stall alone still waits after the last byte.
        if (stop is null || limit == body.Length && fault?.StallAfterBytes is null) return;
        await context.Response.Body.FlushAsync(token);
        if (fault!.DropAfterBytes is not null)
        {
            // Give the client time to read what was sent; a reset would otherwise discard bytes in flight.
            await Task.Delay(200, token);
            context.Abort();
            return;
        }
        try
        {
            await Task.Delay(fault.StallFor ?? Timeout.InfiniteTimeSpan, token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // The stall ran out with the client still there: the rest goes in one write, without
        // throttling.
        await context.Response.Body.WriteAsync(body[sent..], token);
    }

    /// <summary>The file below the root for a request path, or null; nothing outside the root is ever served.</summary>
    private string? Resolve(string path)
    {
        // Decoding comes first so that an escaped slash (%2F) is split and checked like any other.
        var relative = Uri.UnescapeDataString(path).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\') || relative.Split('/').Any(s => s is "" or "." or "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        // The separator keeps a sibling out: with root "/srv/data", "/srv/data2/x" shares the bare
        // prefix but not "/srv/data/".
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }
}
