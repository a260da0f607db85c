using System.Text.Json;

namespace Orvek.Scripting.Hosting;

/// <summary>Says once where the script debugger listens and which DevTools address opens it.</summary>
internal static class DebuggerAddress
{
    /// <summary>The DevTools front end for a bare V8 target over a WebSocket.</summary>
    public const string FrontEnd = "devtools://devtools/bundled/js_app.html?v8only=true&ws=";

    /// <summary>Asks the inspector for its target off the main thread and writes the line on the main thread.</summary>
    public static void Announce(int port, IScriptLog log, SynchronizationContext? mainContext)
    {
        _ = Task.Run(async () =>
        {
            string line;
            try
            {
                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
                using var list = JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list").ConfigureAwait(false));
                var socket = list.RootElement[0].GetProperty("webSocketDebuggerUrl").GetString() ?? "";
                line = $"script debugger listening on 127.0.0.1:{port}; open {FrontEnd}{socket.Replace("ws://", "", StringComparison.Ordinal)}";
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or IndexOutOfRangeException or KeyNotFoundException)
            {
                line = $"script debugger listening on 127.0.0.1:{port} (its target list did not answer: {e.Message})";
            }

            if (mainContext is null)
                log.Log(line);
            else
                mainContext.Post(static state => ((Action)state!)(), () => log.Log(line));
        });
    }
}
