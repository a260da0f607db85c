namespace Orvek.Engine.Net;

/// <summary>
/// A client WebSocket with four events: open, then messages in arrival order, then exactly one close;
/// errors may come in between. They are raised on worker threads, or on the main thread for a
/// <see cref="WebSocketConnection"/> made there.
/// </summary>
public interface IWebSocketConnection
{
    event EventHandler<SocketMessageEventArgs>? OnMessage;

    event EventHandler<SocketOpenEventArgs>? OnOpen;

    event EventHandler<SocketErrorEventArgs>? OnError;

    event EventHandler<SocketCloseEventArgs>? OnClose;

    Uri Url { get; }

    WebSocketConnectionState ReadyState { get; }

    /// <summary>Open or closing: the states in which the socket may still carry data.</summary>
    bool IsConnected { get; }

    /// <summary>Starts connecting in the background; the outcome arrives as events.</summary>
    void ConnectAsync();

    /// <summary>Queues one binary message; a socket that is not open reports an error event instead.</summary>
    void Send(byte[] data);

    /// <summary>Starts the close handshake with <paramref name="code"/> after the queued sends.</summary>
    void CloseAsync(ushort code);
}
