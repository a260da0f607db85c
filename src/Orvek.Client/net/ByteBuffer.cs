namespace OrvekTS;

/// <summary>A stream of framed packets: bytes are pushed in, whole frames come out of <see cref="Unpack"/>.</summary>
public class ByteBuffer : ByteList
{
    public ByteBuffer()
    {
    }

    public ByteBuffer(byte[] value)
    {
        WriteBytes(value);
    }

    /// <summary>Holds <paramref name="value"/> from <paramref name="index"/> up to, not including, position <paramref name="count"/>.</summary>
    public ByteBuffer(byte[] value, int index, int count)
    {
        WriteBytes(value, index, count);
    }

    public ByteBuffer(List<byte> value)
    {
        WriteBytes(value);
    }

    public void Push(byte[] value, int index, int count) => WriteBytes(value, index, count);

    /// <summary>
    /// Takes the next frame. A frame that is not all there yet consumes nothing, so the caller can push
    /// the rest when it arrives and unpack again.
    /// </summary>
    public Packet Unpack()
    {
        Need(2);
        int header = PeekByte(0) | (PeekByte(1) << 8);
        int kind = header & 3;
        Need(2 + kind);
        int n = kind switch
        {
            0 => 0,
            1 => PeekByte(2),
            2 => PeekByte(2) | (PeekByte(3) << 8),
            _ => (PeekByte(2) << 16) | PeekByte(3) | (PeekByte(4) << 8),
        };
        Need(2 + kind + n);

        var packet = new Packet(ReadUShort() >> 2);
        switch (kind)
        {
            case 1:
                ReadByte();
                break;
            case 2:
                ReadUShort();
                break;
            case 3:
                ReadByte();
                ReadUShort();
                break;
        }
        MoveTo(packet, n);
        return packet;
    }
}
