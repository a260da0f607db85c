/*
 * Stands in for a web socket so that a test decides when it opens, receives, fails or closes.
 * Calls from the code under test are only recorded in Started, Sent and CloseCodes, and the Raise
 * methods play the remote side by updating ReadyState where it changes and then firing the event.
 */
using Orvek.Engine.Net;

namespace Orvek.Client.Tests.Net;

/// <summary>A socket the test drives by hand; its events are raised on a worker, as the real one does.</summary>
internal sealed class FakeSocket(string url) : IWebSocketConnection
{
    public event EventHandler<SocketMessageEventArgs>? OnMessage;

    public event EventHandler<SocketOpenEventArgs>? OnOpen;

    public event EventHandler<SocketErrorEventArgs>? OnError;

    public event EventHandler<SocketCloseEventArgs>? OnClose;

    public Uri Url { get; } = new(url);

    public WebSocketConnectionState ReadyState { get; set; } = WebSocketConnectionState.Connecting;

    public bool IsConnected => ReadyState is WebSocketConnectionState.Open or WebSocketConnectionState.Closing;

    public bool Started { get; private set; }

    /// <summary>
    /// Holds the arrays passed to Send, not copies, so a sender that reuses its array also changes
    /// what is recorded here.
    /// </summary>
    public List<byte[]> Sent { get; } = new();

    public List<ushort> CloseCodes { get; } = new();

    public void ConnectAsync() => Started = true;

    public void Send(byte[] data) => Sent.Add(data);

    /// <summary>
    /// Raises no event: the socket stays in Closing, with IsConnected still true, until the test
    /// calls RaiseClose.
    /// </summary>
    public void CloseAsync(ushort code)
    {
        CloseCodes.Add(code);
        ReadyState = WebSocketConnectionState.Closing;
    }

    public void RaiseOpen()
    {
        ReadyState = WebSocketConnectionState.Open;
        OnWorker(() => OnOpen?.Invoke(this, SocketOpenEventArgs.Instance));
    }

    public void RaiseMessage(params byte[] data) => OnWorker(() => OnMessage?.Invoke(this, new SocketMessageEventArgs(data, false)));

    public void RaiseError(string message) => OnWorker(() => OnError?.Invoke(this, new SocketErrorEventArgs(message)));

    public void RaiseClose(ushort code)
    {
        ReadyState = WebSocketConnectionState.Closed;
        OnWorker(() => OnClose?.Invoke(this, new SocketCloseEventArgs(code, string.Empty, true)));
    }

    /// <summary>
    /// Wait returns only after the handlers have run, so a test can assert right away; a handler's
    /// exception surfaces as an AggregateException.
    /// </summary>
    private static void OnWorker(Action raise) => Task.Run(raise).Wait();
}
