namespace Orvek.Engine.Net;

/// <summary>The socket is closed for good; raised exactly once per socket.</summary>
public sealed class SocketCloseEventArgs(ushort code, string reason, bool wasClean) : EventArgs
{
    /// <summary>No status code in the server's close frame.</summary>
    public const ushort NoStatus = 1005;

    /// <summary>The connection ended without a close handshake (abort, failed connect, timeout).</summary>
    public const ushort Abnormal = 1006;

    public ushort Code { get; } = code;

    public string Reason { get; } = reason;

    public bool WasClean { get; } = wasClean;
}
