using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvek.Scripting.Tests;

/// <summary>
/// A client of the DevTools protocol over the inspector's WebSocket, as DevTools itself talks to it: commands
/// with ids, answers matched by id, and the events that arrive in between kept in order.
/// </summary>
internal sealed class InspectorClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly ClientWebSocket _socket = new();
    private readonly List<JsonObject> _events = new();
    private int _nextId;

    private InspectorClient()
    {
    }

    /// <summary>Connects to the first target the inspector lists on the loopback port.</summary>
    public static async Task<InspectorClient> ConnectAsync(int port)
    {
        using var http = new HttpClient();
        var list = JsonNode.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"))!.AsArray();
        var client = new InspectorClient();
        await client._socket.ConnectAsync(new Uri(list[0]!["webSocketDebuggerUrl"]!.GetValue<string>()), CancellationToken.None);
        return client;
    }

    /// <summary>Sends a command and waits for its answer's result.</summary>
    public async Task<JsonObject> CallAsync(string method, object? parameters = null)
    {
        var id = ++_nextId;
        var message = JsonSerializer.Serialize(new { id, method, @params = parameters ?? new { } });
        await _socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);
        while (true)
        {
            var received = await ReceiveAsync();
            if (received["id"]?.GetValue<int>() == id)
                return received["error"] is { } error ? throw new InvalidOperationException(method + ": " + error.ToJsonString()) : received["result"]!.AsObject();
            _events.Add(received);
        }
    }

    /// <summary>The first event of that name (kept or still to come) that the filter accepts; it is taken off the list.</summary>
    public async Task<JsonObject> EventAsync(string method, Func<JsonObject, bool>? accept = null)
    {
        while (true)
        {
            var kept = _events.FirstOrDefault(e => e["method"]?.GetValue<string>() == method && (accept?.Invoke(e["params"]!.AsObject()) ?? true));
            if (kept is not null)
            {
                _events.Remove(kept);
                return kept["params"]!.AsObject();
            }
            _events.Add(await ReceiveAsync());
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(2));
        }
        catch (Exception e) when (e is WebSocketException or TimeoutException)
        {
        }
        _socket.Dispose();
    }

    private async Task<JsonObject> ReceiveAsync()
    {
        using var cancel = new CancellationTokenSource(Patience);
        var buffer = new byte[1 << 16];
        using var text = new MemoryStream();
        WebSocketReceiveResult part;
        do
        {
            part = await _socket.ReceiveAsync(buffer, cancel.Token);
            text.Write(buffer, 0, part.Count);
        }
        while (!part.EndOfMessage);
        return JsonNode.Parse(text.ToArray())!.AsObject();
    }
}
