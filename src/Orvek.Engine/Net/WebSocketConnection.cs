using System.Buffers;
using System.Net.WebSockets;
using Orvek.Engine.Core;

namespace Orvek.Engine.Net;

/// <summary>
/// Client WebSocket over <see cref="ClientWebSocket"/>. One worker connects and then receives; one
/// sender at a time drains the send queue, so sends and the close frame never overlap on the wire.
/// A socket made on the engine's main thread raises its events there, in order, so a subscriber that
/// runs scripts or touches the scene is never called beside the frame; any other socket, or one whose
/// settings ask for it, raises them on a worker thread.
/// </summary>
public sealed class WebSocketConnection : IWebSocketConnection, IDisposable
{
    private const int Connecting = (int)WebSocketConnectionState.Connecting;
    private const int Open = (int)WebSocketConnectionState.Open;
    private const int Closing = (int)WebSocketConnectionState.Closing;
    private const int Closed = (int)WebSocketConnectionState.Closed;

    /// <summary>Close code for a message longer than the limit.</summary>
    private const ushort TooBig = (ushort)WebSocketCloseStatus.MessageTooBig;

    // Assembly buffers above this size are dropped after their message instead of kept for the next.
    private const int KeptAssemblyCapacity = 1024 * 1024;

    private readonly ClientWebSocket _socket = new();
    private readonly CloseFrameWatch _closeWatch = new();
    private readonly HttpMessageInvoker _invoker;
    private readonly WebSocketConnectionSettings _settings;
    private readonly Queue<Outgoing> _pending = new();
    private readonly Lock _sendGate = new();
    private readonly TaskCompletionSource _sendsDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _cut = new();
    private readonly MainThreadContext? _events;
    private bool _sending;
    private bool _sendsClosed;
    private int _state = Connecting;
    private int _started;
    private int _closeRaised;

    public WebSocketConnection(string url, IEnumerable<string>? subProtocols = null, WebSocketConnectionSettings? settings = null)
    {
        Url = ParseUrl(url);
        _settings = settings ?? WebSocketConnectionSettings.Default;
        _events = _settings.RaiseOnWorkers ? null : SynchronizationContext.Current as MainThreadContext;
        foreach (string protocol in subProtocols ?? [])
        {
            _socket.Options.AddSubProtocol(protocol);
        }
        _socket.Options.KeepAliveInterval = _settings.KeepAliveInterval;
        // The connection's own handler lets the close watch see the plaintext, for ws and wss alike;
        // certificate validation stays the default.
        var handler = new SocketsHttpHandler
        {
            PlaintextStreamFilter = (context, _) => ValueTask.FromResult<Stream>(new WatchedStream(context.PlaintextStream, _closeWatch)),
        };
        _invoker = new HttpMessageInvoker(handler);
    }

    public event EventHandler<SocketMessageEventArgs>? OnMessage;

    public event EventHandler<SocketOpenEventArgs>? OnOpen;

    public event EventHandler<SocketErrorEventArgs>? OnError;

    public event EventHandler<SocketCloseEventArgs>? OnClose;

    public Uri Url { get; }

    public WebSocketConnectionState ReadyState => (WebSocketConnectionState)Volatile.Read(ref _state);

    public bool IsConnected => ReadyState is WebSocketConnectionState.Open or WebSocketConnectionState.Closing;

    public void ConnectAsync()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            throw new InvalidOperationException("This socket has already been connected; make a new one.");
        }
        _ = Task.Run(RunAsync);
    }

    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Volatile.Read(ref _state) != Open || !Enqueue(new Outgoing(data, 0), last: false))
        {
            RaiseLater(new SocketErrorEventArgs("The socket is not open; the message was not sent."));
        }
    }

    public void CloseAsync(ushort code)
    {
        if (Interlocked.CompareExchange(ref _state, Closing, Connecting) == Connecting)
        {
            // No handshake to wait for: the pending connect is cut and reports the close.
            _cut.Cancel();
            return;
        }
        if (Interlocked.CompareExchange(ref _state, Closing, Open) != Open)
        {
            return;
        }
        Enqueue(new Outgoing(null, code), last: true);
        _ = CutIfCloseStallsAsync();
    }

    /// <summary>Cuts the connection at once; a close event follows if none was raised yet.</summary>
    public void Dispose()
    {
        int state = Volatile.Read(ref _state);
        while (state != Closed && Interlocked.CompareExchange(ref _state, Closing, state) is var seen && seen != state)
        {
            state = seen;
        }
        _cut.Cancel();
        _socket.Abort();
        if (Volatile.Read(ref _started) == 0)
        {
            FinishClose(SocketCloseEventArgs.Abnormal, string.Empty, false);
        }
    }

    private static Uri ParseUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            throw new ArgumentException("A WebSocket address is required.", nameof(url));
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
        {
            throw new ArgumentException("The address must be an absolute ws:// or wss:// URL.", nameof(url));
        }
        return uri;
    }

    private async Task RunAsync()
    {
        try
        {
            await _socket.ConnectAsync(Url, _invoker, _cut.Token);
        }
        catch (Exception e)
        {
            if (!_cut.IsCancellationRequested)
            {
                Raise(new SocketErrorEventArgs(e.Message, e));
            }
            FinishClose(SocketCloseEventArgs.Abnormal, string.Empty, false);
            return;
        }
        if (Interlocked.CompareExchange(ref _state, Open, Connecting) != Connecting)
        {
            // Closed while the handshake was finishing.
            _socket.Abort();
            FinishClose(SocketCloseEventArgs.Abnormal, string.Empty, false);
            return;
        }
        Raise(SocketOpenEventArgs.Instance);
        await ReceiveLoopAsync();
    }

    private async Task ReceiveLoopAsync()
    {
        byte[] window = new byte[_settings.ReceiveBufferSize];
        ArrayBufferWriter<byte>? assembly = null;
        bool overLimit = false;
        try
        {
            while (true)
            {
                ValueWebSocketReceiveResult result = await _socket.ReceiveAsync(window.AsMemory(), _cut.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await AnswerCloseAsync();
                    return;
                }
                if (overLimit)
                {
                    // The rest of the refused message and anything after it is read and dropped until
                    // the peer answers the close or the close timeout cuts the connection.
                    continue;
                }
                if ((long)(assembly?.WrittenCount ?? 0) + result.Count > _settings.MaxMessageSize)
                {
                    overLimit = true;
                    assembly = null;
                    RefuseTooBig();
                    continue;
                }
                bool isText = result.MessageType == WebSocketMessageType.Text;
                if (result.EndOfMessage && (assembly is null || assembly.WrittenCount == 0))
                {
                    Raise(new SocketMessageEventArgs(window.AsSpan(0, result.Count).ToArray(), isText));
                    continue;
                }
                assembly ??= new ArrayBufferWriter<byte>(window.Length * 2);
                assembly.Write(window.AsSpan(0, result.Count));
                if (result.EndOfMessage)
                {
                    Raise(new SocketMessageEventArgs(assembly.WrittenSpan.ToArray(), isText));
                    assembly = assembly.Capacity > KeptAssemblyCapacity ? null : assembly;
                    assembly?.ResetWrittenCount();
                }
            }
        }
        catch (Exception e)
        {
            // A cut we made ourselves (close timeout, dispose) is not an error.
            if (!_cut.IsCancellationRequested)
            {
                Raise(new SocketErrorEventArgs(e.Message, e));
            }
            _socket.Abort();
            FinishClose(overLimit ? TooBig : SocketCloseEventArgs.Abnormal, string.Empty, false);
        }
    }

    /// <summary>Reports the refused message and starts the close with 1009, which is cut if the peer keeps sending.</summary>
    private void RefuseTooBig()
    {
        Raise(new SocketErrorEventArgs(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"A message longer than the limit of {_settings.MaxMessageSize} bytes arrived; the connection is closed.")));
        if (Interlocked.CompareExchange(ref _state, Closing, Open) == Open)
        {
            Enqueue(new Outgoing(null, TooBig), last: true);
        }
        _ = CutIfCloseStallsAsync();
    }

    private async Task AnswerCloseAsync()
    {
        ushort code = _closeWatch.CloseWithoutStatus
            ? SocketCloseEventArgs.NoStatus
            : (ushort)(_socket.CloseStatus ?? WebSocketCloseStatus.Empty);
        string reason = _socket.CloseStatusDescription ?? string.Empty;
        if (Interlocked.Exchange(ref _state, Closing) == Open)
        {
            // 1005 must never go on the wire (the library would write it): answer a codeless close with 1000.
            ushort answer = code == SocketCloseEventArgs.NoStatus ? (ushort)WebSocketCloseStatus.NormalClosure : code;
            Enqueue(new Outgoing(null, answer), last: true);
        }
        await Task.WhenAny(_sendsDone.Task, Task.Delay(_settings.CloseTimeout));
        FinishClose(code, reason, true);
    }

    /// <summary>
    /// Queues one item for the single sender. When no send is running the caller becomes the sender,
    /// so a message usually goes out without a thread hop; otherwise the running sender takes it next.
    /// </summary>
    private bool Enqueue(Outgoing item, bool last)
    {
        lock (_sendGate)
        {
            if (_sendsClosed)
            {
                return false;
            }
            _sendsClosed = last;
            if (_sending)
            {
                _pending.Enqueue(item);
                return true;
            }
            _sending = true;
        }
        _ = SendFromAsync(item);
        return true;
    }

    private async Task SendFromAsync(Outgoing item)
    {
        bool broken = false;
        while (true)
        {
            if (!broken)
            {
                try
                {
                    if (item.Data is not null)
                    {
                        // The first send may start on the caller's (main) thread: never come back to its context.
                        await _socket.SendAsync(item.Data, WebSocketMessageType.Binary, true, _cut.Token).ConfigureAwait(false);
                    }
                    else
                    {
                        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cut.Token);
                        timeout.CancelAfter(_settings.CloseTimeout);
                        await _socket.CloseOutputAsync((WebSocketCloseStatus)item.CloseCode, null, timeout.Token).ConfigureAwait(false);
                        _sendsDone.TrySetResult();
                    }
                }
                catch (Exception e)
                {
                    broken = true;
                    if (!_cut.IsCancellationRequested && Volatile.Read(ref _closeRaised) == 0)
                    {
                        RaiseLater(new SocketErrorEventArgs(e.Message, e));
                    }
                }
            }
            lock (_sendGate)
            {
                if (!_pending.TryDequeue(out item))
                {
                    _sending = false;
                    if (_sendsClosed)
                    {
                        _sendsDone.TrySetResult();
                    }
                    return;
                }
            }
        }
    }

    private async Task CutIfCloseStallsAsync()
    {
        // Started from the caller's thread: the timer must fire whether or not that thread's context is drained.
        await Task.Delay(_settings.CloseTimeout).ConfigureAwait(false);
        if (Volatile.Read(ref _closeRaised) == 0)
        {
            _cut.Cancel();
            _socket.Abort();
        }
    }

    private void FinishClose(ushort code, string reason, bool clean)
    {
        if (Interlocked.Exchange(ref _closeRaised, 1) != 0)
        {
            return;
        }
        Volatile.Write(ref _state, Closed);
        lock (_sendGate)
        {
            _sendsClosed = true;
            _pending.Clear();
        }
        _sendsDone.TrySetResult();
        Raise(new SocketCloseEventArgs(code, reason, clean));
        _socket.Dispose();
        _invoker.Dispose();
    }

    private void RaiseLater(SocketErrorEventArgs args) =>
        ThreadPool.UnsafeQueueUserWorkItem(state => Raise(state), args, preferLocal: false);

    private void Raise(SocketOpenEventArgs args) => Deliver(static (s, a) => s.Invoke(s.OnOpen, a), args);

    private void Raise(SocketMessageEventArgs args) => Deliver(static (s, a) => s.Invoke(s.OnMessage, a), args);

    private void Raise(SocketErrorEventArgs args) => Deliver(static (s, a) => s.Invoke(s.OnError, a), args);

    private void Raise(SocketCloseEventArgs args) => Deliver(static (s, a) => s.Invoke(s.OnClose, a), args);

    // The handlers are read when the event is delivered, so one removed in between is not called.
    private void Deliver<T>(Action<WebSocketConnection, T> raise, T args)
    {
        if (_events is null)
        {
            raise(this, args);
        }
        else
        {
            _events.Post(_ => raise(this, args), null);
        }
    }

    private void Invoke<T>(EventHandler<T>? handler, T args)
    {
        try
        {
            handler?.Invoke(this, args);
        }
        catch (Exception e)
        {
            // A faulty subscriber must not stop the receive loop or swallow the close.
            Console.Error.WriteLine(e);
        }
    }

    private readonly record struct Outgoing(byte[]? Data, ushort CloseCode);
}
