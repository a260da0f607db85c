namespace Orvek.Engine.Net;

/// <summary>The socket finished its opening handshake.</summary>
public sealed class SocketOpenEventArgs : EventArgs
{
    public static readonly SocketOpenEventArgs Instance = new();
}
