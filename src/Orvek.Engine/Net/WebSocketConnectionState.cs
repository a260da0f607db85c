namespace Orvek.Engine.Net;

/// <summary>Life of one socket; the numbers are what the scripts compare against.</summary>
public enum WebSocketConnectionState
{
    Connecting = 0,
    Open = 1,
    Closing = 2,
    Closed = 3,
}
