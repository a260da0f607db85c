namespace Orvek.Engine.Net;

/// <summary>Tunables of a socket; the defaults suit a game server on the other side of the internet.</summary>
public sealed class WebSocketConnectionSettings
{
    public static WebSocketConnectionSettings Default { get; } = new();

    /// <summary>How long a close waits for the other side's close frame before the connection is cut.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Size of the receive window; longer messages are assembled from several reads.</summary>
    public int ReceiveBufferSize { get; init; } = 16 * 1024;

    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Raise the events on the socket's workers even when it was made on the main thread, for an owner that
    /// posts what it needs to the main thread itself.
    /// </summary>
    public bool RaiseOnWorkers { get; init; }
}
