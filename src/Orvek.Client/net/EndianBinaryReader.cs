using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace OrvekTS;

/// <summary>
/// Decoder of received messages: little-endian typed reads from a stream over the caller's array,
/// which is never cached, since the caller may replace it between any two reads. Fixed-width reads
/// allocate nothing.
/// </summary>
public class EndianBinaryReader : StreamCodec, IReference
{
    private const string SevenBitError = "Invalid 7-bit encoded integer in stream.";

    private readonly Decoder decoder;
    private readonly byte[] buffer8 = new byte[8];
    private readonly char[] charBuffer = new char[1];
    private readonly int minBytesPerChar = 1;

    public EndianBinaryReader()
        : base(new ByteArrayStream())
    {
        decoder = encoding.GetDecoder();
    }

    public EndianBitConverter? BitConverter => bitConverter;

    public Encoding Encoding => encoding;

    /// <summary>The stream whose <see cref="ByteArrayStream.Data"/> the caller sets; none once disposed.</summary>
    public ByteArrayStream? Stream => stream;

    public int position
    {
        get => stream!.position;
        set => stream!.position = value;
    }

    /// <summary>The length of the attached array, not the bytes left.</summary>
    public int length => stream!.Data!.Length;

    /// <summary>Rewinds and forgets a half-decoded character; the data array stays attached.</summary>
    public void Clear()
    {
        stream!.position = 0;
        decoder.Reset();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte readUnsignedByte()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? source.Advance(1)[0] : Scratch(1)[0];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public sbyte readByte()
    {
        ByteArrayStream? source = fastStream;
        return unchecked((sbyte)(source is not null ? source.Advance(1)[0] : Scratch(1)[0]));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool readBoolean()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? source.Advance(1)[0] != 0 : bitConverter!.ToBoolean(Scratch(1), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public short readShort()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadInt16LittleEndian(source.Advance(2)) : bitConverter!.ToInt16(Scratch(2), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort readUnsignedShort()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadUInt16LittleEndian(source.Advance(2)) : bitConverter!.ToUInt16(Scratch(2), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int readInt()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadInt32LittleEndian(source.Advance(4)) : bitConverter!.ToInt32(Scratch(4), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint readUnsignedInt()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadUInt32LittleEndian(source.Advance(4)) : bitConverter!.ToUInt32(Scratch(4), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long ReadInt64()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadInt64LittleEndian(source.Advance(8)) : bitConverter!.ToInt64(Scratch(8), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong ReadUInt64()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadUInt64LittleEndian(source.Advance(8)) : bitConverter!.ToUInt64(Scratch(8), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float ReadSingle()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadSingleLittleEndian(source.Advance(4)) : bitConverter!.ToSingle(Scratch(4), 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float readFloat() => ReadSingle();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double ReadDouble()
    {
        ByteArrayStream? source = fastStream;
        return source is not null ? BinaryPrimitives.ReadDoubleLittleEndian(source.Advance(8)) : bitConverter!.ToDouble(Scratch(8), 0);
    }

    public decimal ReadDecimal()
    {
        ReadInternal(buffer, 16);
        return bitConverter!.ToDecimal(buffer, 0);
    }

    /// <summary>The next 8 bytes unconverted, in the reader's own array: every call returns the same one.</summary>
    public byte[] readNumber()
    {
        ReadInternal(buffer8, 8);
        return buffer8;
    }

    /// <summary>16-bit byte count, UTF-8 bytes, then one terminator byte skipped unchecked.</summary>
    public string readString()
    {
        int n = readUnsignedShort();
        ByteArrayStream source = stream!;
        source.EnsureRoom(n);
        string text = encoding.GetString(source.Data!, source.position, n);
        source.position += n;
        source.Skip(1);
        return text;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Read7BitEncodedInt()
    {
        // One and two groups, the common lengths, are decoded inline; anything else starts over
        // from the same position in the general form, since nothing has moved yet.
        ByteArrayStream? source = fastStream;
        if (source is null)
        {
            return Read7BitLong();
        }
        byte[] data = source.Data!;
        int at = source.position;
        if ((uint)at < (uint)data.Length)
        {
            uint first = data[at];
            if (first < 0x80)
            {
                source.position = at + 1;
                return (int)first;
            }
            if ((uint)(at + 1) < (uint)data.Length)
            {
                uint second = data[at + 1];
                if (second < 0x80)
                {
                    source.position = at + 2;
                    return (int)((first & 0x7F) | (second << 7));
                }
            }
        }
        return Read7BitLong();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Read7BitLong()
    {
        CheckDisposed();
        ByteArrayStream source = stream!;
        byte[] data = source.Data!;
        int at = source.position;
        if ((uint)at < (uint)data.Length && data.Length - at >= 5)
        {
            // All five bytes the form may take are there: decode without a call per byte.
            int value = 0;
            for (int i = 0; i < 5; i++)
            {
                byte b = data[at + i];
                value |= (b & 0x7F) << (7 * i);
                if (b < 0x80)
                {
                    source.position = at + i + 1;
                    return value;
                }
            }
            source.position = at + 5;
            throw new IOException(SevenBitError);
        }
        int result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = stream!.ReadByte();
            result |= (b & 0x7F) << shift;
            if (b < 0x80)
            {
                return result;
            }
        }
        throw new IOException(SevenBitError);
    }

    public int ReadBigEndian7BitEncodedInt()
    {
        CheckDisposed();
        int result = 0;
        for (int groups = 0; groups < 5; groups++)
        {
            byte b = stream!.ReadByte();
            result = (result << 7) | (b & 0x7F);
            if (b < 0x80)
            {
                return result;
            }
        }
        throw new IOException(SevenBitError);
    }

    public byte[] ReadBytes(int count)
    {
        CheckDisposed();
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Checked before allocating, so a bogus count from the wire cannot reserve a huge array.
        stream!.EnsureRoom(count);
        var data = new byte[count];
        ReadInternal(data, count);
        return data;
    }

    public byte[] ReadBytesOrThrow(int count)
    {
        if (count >= 0 && !Disposed)
        {
            stream!.EnsureRoom(count);
        }
        var data = new byte[count];
        ReadInternal(data, count);
        return data;
    }

    // The Read overloads keep this order: the script binding tries the character form first.
    public int Read()
    {
        Read(charBuffer, 0, 1);
        return charBuffer[0];
    }

    public int Read(char[] data, int index, int count)
    {
        CheckDisposed();
        if (data is null)
        {
            throw new ArgumentNullException("buffer");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if ((long)index + count > data.Length)
        {
            throw new ArgumentException("Not enough space in buffer for specified number of characters starting at specified index");
        }
        byte[] area = count * minBytesPerChar > buffer.Length ? new byte[4096] : buffer;
        int read = 0;
        bool first = true;
        while (read < count)
        {
            int amount = first ? count * minBytesPerChar : (count - read - 1) * minBytesPerChar + 1;
            first = false;
            amount = Math.Min(amount, area.Length);
            ReadInternal(area, amount);
            int chars = decoder.GetChars(area, 0, amount, data, index, flush: false);
            read += chars;
            index += chars;
        }
        return read;
    }

    public int Read(byte[] buffer, int index, int count)
    {
        CheckDisposed();
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if ((long)index + count > buffer.Length)
        {
            throw new ArgumentException("Not enough space in buffer for specified number of bytes starting at specified index");
        }
        stream!.ReadByteArray(buffer, index, count);
        return count;
    }

    public void Close() => Dispose();

    /// <summary>Drops the stream; a disposed reader must not go back to the pool.</summary>
    public void Dispose() => DisposeStream();

    /// <summary>
    /// The one path of the fixed-width reads that do not take their bytes straight from the data:
    /// the bytes come into the scratch array for the converter, after the disposed check in
    /// <see cref="ReadInternal"/>, so a disposed reader fails before anything is read.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private byte[] Scratch(int width)
    {
        ReadInternal(buffer, width);
        return buffer;
    }

    private void ReadInternal(byte[] data, int size)
    {
        CheckDisposed();
        stream!.ReadByteArray(data, 0, size);
    }
}
