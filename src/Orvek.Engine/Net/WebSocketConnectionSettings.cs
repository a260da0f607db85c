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
    /// The longest message accepted, in bytes. A longer one ends the connection with close code 1009
    /// before it is held in memory: without a limit a peer could announce any length and stream it.
    /// </summary>
    public long MaxMessageSize { get; init; } = DefaultMaxMessageSize;

    /// <summary>16 MiB: the longest frame the game's packet framing writes, a 16 MiB payload and its 5-byte header, fits.</summary>
    public const long DefaultMaxMessageSize = 16L * 1024 * 1024 + 4;

    /// <summary>
    /// Raise the events on the socket's workers even when it was made on the main thread, for an owner that
    /// posts what it needs to the main thread itself.
    /// </summary>
    public bool RaiseOnWorkers { get; init; }
}
