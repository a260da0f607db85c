using Orvek.Scripting;

namespace OrvekTS;

/// <summary>
/// A script-owned connection to a WebSocket server. The callback slots hold one handler each and are
/// read when an event is delivered on the main thread, not when the socket raised it.
/// </summary>
public abstract class IWebSocketClient : IDisposable
{
    public Action<IWebSocketClient>? ChannelConnected;

    public Action<IWebSocketClient, ushort>? ChannelClosed;

    /// <summary>A slot for the scripts' own heartbeat; the host never raises it.</summary>
    public Action<IWebSocketClient, int>? ChannelMissHeartBeat;

    public Action<IWebSocketClient, string>? ChannelError;

    /// <summary>The buffer is valid only during the call: its bytes are handed back to the pool afterwards.</summary>
    public Action<IWebSocketClient, ScriptByteBuffer>? ChannelMessage;

    protected readonly string _name;
    protected float _heartBeatInterval;
    protected float _heartBeatElapseSeconds;
    protected int _missHeartBeatCount;
    protected bool _disposed;
    protected string? _address;

    protected IWebSocketClient(string name)
    {
        _name = name;
    }

    public string Name => _name;

    public string? Address => _address;

    public int MissHeartBeatCount => _missHeartBeatCount;

    public float HeartBeatInterval
    {
        get => _heartBeatInterval;
        set => _heartBeatInterval = value;
    }

    public float HeartBeatElapseSeconds => _heartBeatElapseSeconds;

    public abstract bool isconnected { get; }

    public abstract NetworkType NetworkType { get; }

    /// <summary>A one-time <see cref="Close"/>; the channel can still be connected again afterwards.</summary>
    public virtual void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        Close();
        _disposed = true;
        GC.SuppressFinalize(this);
    }

    public abstract void Close();

    // The byte-array form comes first: the script binding tries the forms in declaration order.
    public abstract void Send(byte[] packet, uint length);

    public abstract void Connect(string url);

    public abstract bool IsActive();

    public abstract void Send(ScriptByteBuffer data, uint length);
}
