using System.Globalization;
using Orvek.Engine.Core;
using Orvek.Engine.Net;
using Orvek.Scripting;

namespace OrvekTS;

/// <summary>
/// The channel over our socket layer. The socket raises its events on workers; the handlers log
/// there and post the rest to the main thread, so scripts see every event during a frame.
/// </summary>
public class WebSocketClient : IWebSocketClient
{
    private const ushort NormalClosure = 1000;

    private IWebSocketConnection? _ws;
    private readonly SynchronizationContext _synchronizationContext;
    private readonly Func<string, IWebSocketConnection> _createSocket;

    public WebSocketClient(string name)
        : this(name, static url => new WebSocketConnection(url, null, new WebSocketConnectionSettings
        {
            MaxMessageSize = Orvek.Client.Host.BootSettings.Current.MaxSocketMessageBytes,
            // The channel logs on the socket's worker and posts the rest to the main thread itself.
            RaiseOnWorkers = true,
        }))
    {
    }

    internal WebSocketClient(string name, Func<string, IWebSocketConnection> createSocket)
        : base(name)
    {
        _createSocket = createSocket;
        // A channel made off the main thread still delivers there.
        _synchronizationContext = SynchronizationContext.Current as MainThreadContext ?? (SynchronizationContext)MainThread.Context;
    }

    public override NetworkType NetworkType => NetworkType.WebSocket;

    public override bool isconnected => _ws is not null && _ws.IsConnected;

    public override bool IsActive() => _ws is not null && IsLive(_ws);

    public override void Connect(string url)
    {
        _address = url;
        Close();
        IWebSocketConnection socket = _createSocket(url);
        _ws = socket;
        socket.OnMessage += OnMessage;
        socket.OnOpen += OnOpen;
        socket.OnError += OnError;
        socket.OnClose += OnClose;
        socket.ConnectAsync();
    }

    public override void Close()
    {
        if (_ws is null || !IsLive(_ws))
        {
            return;
        }
        _ws.CloseAsync(NormalClosure);
        _ws = null;
    }

    /// <summary>
    /// Sends the first <paramref name="length"/> bytes as one binary message. They are copied at the
    /// call: the writer's array is reused for the next message while this one is still queued.
    /// </summary>
    public override void Send(byte[] packet, uint length)
    {
        IWebSocketConnection? socket = _ws;
        if (socket is null || !socket.IsConnected)
        {
            return;
        }
        ArgumentNullException.ThrowIfNull(packet);
        if (length > (uint)packet.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length,
                string.Format(CultureInfo.InvariantCulture, "The length is larger than the {0} bytes given.", packet.Length));
        }
        socket.Send(packet.AsSpan(0, (int)length).ToArray());
    }

    public override void Send(ScriptByteBuffer data, uint length) => Send(data?.Bytes!, length);

    private static bool IsLive(IWebSocketConnection socket) =>
        socket.ReadyState is WebSocketConnectionState.Connecting or WebSocketConnectionState.Open;

    private void OnOpen(object? sender, SocketOpenEventArgs e)
    {
        LogLine("<color=green>网络:{0} 地址:{1} 已连接!</color> 线程ID：{2}", null);
        _synchronizationContext.Post(static state =>
        {
            var channel = (WebSocketClient)state!;
            channel.ChannelConnected?.Invoke(channel);
        }, this);
    }

    private void OnClose(object? sender, SocketCloseEventArgs e)
    {
        LogLine("<color=red>网络:{0} 地址:{1} 已关闭!</color> 线程ID：{2}", null);
        ushort code = e.Code;
        _synchronizationContext.Post(_ => ChannelClosed?.Invoke(this, code), null);
    }

    private void OnError(object? sender, SocketErrorEventArgs e)
    {
        LogLine("<color=red>网络:{0} 地址:{1} 连接错误:{3}</color> 线程ID：{2}", e.Message);
        string message = e.Message;
        _synchronizationContext.Post(_ => ChannelError?.Invoke(this, message), null);
    }

    private void OnMessage(object? sender, SocketMessageEventArgs e)
    {
        byte[] raw = e.RawData;
        _synchronizationContext.Post(_ => Deliver(raw), null);
    }

    private void Deliver(byte[] raw)
    {
        var holder = ReferencePool.Acquire<ArrayBuffPoolWrap>();
        try
        {
            if (holder.Buff is { } buffer)
            {
                buffer.Bytes = raw;
                buffer.Count = raw.Length;
            }
            else
            {
                holder.Buff = new ScriptByteBuffer(raw, raw.Length);
            }
            ChannelMessage?.Invoke(this, holder.Buff);
        }
        finally
        {
            // Back to the pool even when the script's callback throws.
            ReferencePool.Release(holder);
        }
    }

    private void LogLine(string format, string? error)
    {
        if (!Log.isDeBug)
        {
            return;
        }
        Log.log(string.Format(CultureInfo.InvariantCulture, format,
            _name, RedactQuery(_address), Environment.CurrentManagedThreadId, error));
    }

    /// <summary>Addresses often carry a login token in their query; the log keeps only the rest.</summary>
    internal static string? RedactQuery(string? address)
    {
        if (address is null)
        {
            return null;
        }
        int cut = address.IndexOfAny(['?', '#']);
        return cut < 0 ? address : address[..cut] + "?…";
    }
}
