using System.Net.WebSockets;

namespace Orvek.Client.Tests.Net;

/// <summary>A server side that sends every frame back as it came, and answers a close with its own.</summary>
internal static class WebSocketEcho
{
    public static async Task RunAsync(WebSocket ws)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            var result = await ws.ReceiveAsync(buffer, CancellationToken.None);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                return;
            }
            await ws.SendAsync(buffer.AsMemory(0, result.Count), result.MessageType, result.EndOfMessage, CancellationToken.None);
        }
    }
}
