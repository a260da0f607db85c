using Orvek.Scripting;

namespace OrvekTS;

/// <summary>One message body with its numeric ID; <see cref="Pack"/> frames it.</summary>
public class Packet : ByteList
{
    /// <summary>The header keeps 14 bits for the ID.</summary>
    [HostOnly]
    public const int MaxId = 16383;

    /// <summary>The longest length field (3 bytes) holds payloads below this size.</summary>
    [HostOnly]
    public const int MaxPayload = 16777215;

    private int _id;

    public Packet(int id)
    {
        ID = id;
    }

    public virtual int ID
    {
        get => _id;
        set
        {
            // An ID past 14 bits would silently pack as another message.
            if (value < 0 || value > MaxId)
            {
                throw new ArgumentOutOfRangeException(nameof(ID), value, "Packet ID must be between 0 and 16383.");
            }
            _id = value;
        }
    }

    /// <summary>A new buffer holding this packet as one frame; the packet itself is unchanged.</summary>
    public virtual ByteBuffer Pack()
    {
        int n = Length;
        if (n > MaxPayload)
        {
            throw new InvalidOperationException("Packet payload must be shorter than 16777216 bytes.");
        }
        int kind = n >= 65536 ? 3 : n >= 256 ? 2 : n >= 1 ? 1 : 0;
        var frame = new ByteBuffer();
        frame.WriteUShort((ushort)((_id << 2) | kind));
        switch (kind)
        {
            case 1:
                frame.WriteByte((byte)n);
                break;
            case 2:
                frame.WriteUShort((ushort)n);
                break;
            case 3:
                frame.WriteByte((byte)(n >> 16));
                frame.WriteUShort((ushort)(n & 0xFFFF));
                break;
        }
        frame.AppendAll(this);
        return frame;
    }
}
