using Orvek.Client.Framework;

namespace OrvekTS;

/// <summary>
/// The scripts' entry to the network: named channels, and pooled codec buffers so that a message
/// is encoded or decoded without allocating a buffer for it.
/// </summary>
public class NetManager
{
    private readonly Dictionary<string, IWebSocketClient> _channels = new(StringComparer.Ordinal);

    public NetManager()
    {
    }

    public ByteBuffer GetBuffer() => ReferencePool.Acquire<ByteBuffer>();

    public void ReleaseBuffer(ByteBuffer buffer) => ReferencePool.Release(buffer);

    public EndianBinaryReader GetReadBuffer() => ReferencePool.Acquire<EndianBinaryReader>();

    public void ReleaseReadBuffer(EndianBinaryReader reader) => ReferencePool.Release(reader);

    /// <summary>Skips the two leading bytes of a received message; their meaning is the scripts' own.</summary>
    public void ReceiveReadBuffer(EndianBinaryReader reader) => reader.position = 2;

    public EndianBinaryWriter GetWriteBuffer() => ReferencePool.Acquire<EndianBinaryWriter>();

    public void ReleaseWriteBuffer(EndianBinaryWriter writer) => ReferencePool.Release(writer);

    /// <summary>The channel of that name, made and registered when there is none yet.</summary>
    public IWebSocketClient CreateChannel(string name)
    {
        IWebSocketClient? existing = GetChannel(name);
        if (existing is not null)
        {
            HostConsole.Warning("网络频道:" + name + " 已经存在!");
            return existing;
        }
        var channel = new WebSocketClient(name);
        _channels.Add(name, channel);
        return channel;
    }

    public IWebSocketClient? GetChannel(string name) => _channels.GetValueOrDefault(name);

    /// <summary>Unregisters, then disposes; true whether or not the name was registered.</summary>
    public bool DestroyChannel(string name)
    {
        if (_channels.Remove(name, out IWebSocketClient? channel))
        {
            channel.Dispose();
        }
        return true;
    }

    public void DestroyAllChannel()
    {
        foreach (IWebSocketClient channel in _channels.Values)
        {
            channel.Dispose();
        }
        _channels.Clear();
    }
}
