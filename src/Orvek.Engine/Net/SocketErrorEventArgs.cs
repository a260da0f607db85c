namespace Orvek.Engine.Net;

/// <summary>A connect, send or receive failed.</summary>
public sealed class SocketErrorEventArgs(string message, Exception? exception = null) : EventArgs
{
    public string Message { get; } = message;

    public Exception? Exception { get; } = exception;
}
