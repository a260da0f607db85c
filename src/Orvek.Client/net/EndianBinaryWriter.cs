using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Orvek.Client.Framework;

namespace OrvekTS;

/// <summary>
/// Encoder of outgoing messages: little-endian typed writes into one fixed 1024-byte array that is
/// reused across pool cycles, so fixed-width writes allocate nothing.
/// </summary>
public class EndianBinaryWriter : StreamCodec, IReference
{
    private const int Capacity = 1024;

    private readonly char[] charBuffer = new char[1];

    public EndianBinaryWriter()
        : base(new ByteArrayStream { Data = new byte[Capacity] })
    {
    }

    public EndianBitConverter? BitConverter => bitConverter;

    public Encoding Encoding => encoding;

    /// <summary>Bytes written since the last <see cref="Clear"/>.</summary>
    public uint Length => (uint)stream!.Length;

    /// <summary>The writer's own array, not a copy: send its first <see cref="Length"/> bytes.</summary>
    public byte[] ToArray() => stream!.Data!;

    /// <summary>Rewinds without wiping: bytes past <see cref="Length"/> are left from earlier messages.</summary>
    public void Clear() => stream!.position = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeBool(bool value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            target.Advance(1)[0] = value ? (byte)1 : (byte)0;
            return;
        }
        WriteConverted(value ? 1 : 0, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeByte(byte value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            target.Advance(1)[0] = value;
            return;
        }
        Room(1)[0] = value;
    }

    public void writeSByte(sbyte value)
    {
        buffer[0] = unchecked((byte)value);
        WriteInternal(buffer, 1);
    }

    // The Write overloads keep this order: the script binding tries them in declaration order.
    public void Write(short value) => writeShort(value);

    public void Write(float value) => writeFloat(value);

    public void Write(double value) => writeDouble(value);

    public void Write(decimal value)
    {
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 16);
    }

    public void Write(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteInternal(value, value.Length);
    }

    public void Write(char value)
    {
        charBuffer[0] = value;
        WriteChars(charBuffer);
    }

    public void Write(char[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteChars(value);
    }

    public void Write(byte[] value, int offset, int count)
    {
        CheckDisposed();
        stream!.WriteByteArray(value, offset, count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeShort(short value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteInt16LittleEndian(target.Advance(2), value);
            return;
        }
        WriteConverted(value, 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeUnsignedShort(ushort value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(target.Advance(2), value);
            return;
        }
        WriteConverted(value, 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeInt(int value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteInt32LittleEndian(target.Advance(4), value);
            return;
        }
        WriteConverted(value, 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeUnsignedInt(uint value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(target.Advance(4), value);
            return;
        }
        WriteConverted(value, 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeInt64(long value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteInt64LittleEndian(target.Advance(8), value);
            return;
        }
        WriteConverted(value, 8);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeNumber(ulong value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(target.Advance(8), value);
            return;
        }
        WriteConverted(unchecked((long)value), 8);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeFloat(float value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteSingleLittleEndian(target.Advance(4), value);
            return;
        }
        WriteConverted(System.BitConverter.SingleToInt32Bits(value), 4);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeDouble(double value)
    {
        ByteArrayStream? target = fastStream;
        if (target is not null)
        {
            BinaryPrimitives.WriteDoubleLittleEndian(target.Advance(8), value);
            return;
        }
        WriteConverted(System.BitConverter.DoubleToInt64Bits(value), 8);
    }

    /// <summary>Each element as a signed 32-bit value; the whole array or nothing.</summary>
    public void writeInts(int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        CheckDisposed();
        stream!.EnsureRoom(4L * value.Length);
        foreach (int item in value)
        {
            writeInt(item);
        }
    }

    /// <summary>UTF-8 byte count as 16 bits, the bytes, then a 0 terminator; the whole string or nothing.</summary>
    public void writeString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        CheckDisposed();
        ByteArrayStream target = stream!;
        int n = encoding.GetByteCount(value);
        target.EnsureRoom(n + 3L);
        // Login messages carry secrets: the line is written only while debugging is switched on.
        if (Log.isDeBug)
        {
            HostConsole.Info(string.Format(CultureInfo.InvariantCulture,
                "<color=green>writeString:{0} length :{1}   Encoding Length!</color> 数据长度：{2}............",
                value, value.Length, n));
        }
        writeUnsignedShort(unchecked((ushort)n));
        encoding.GetBytes(value, 0, value.Length, target.Data!, target.position);
        target.position += n;
        writeByte(0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write7BitEncodedInt(int value)
    {
        // Lengths and ids are small: one and two groups are written without the loops.
        ByteArrayStream? target = fastStream;
        if (target is not null && (uint)value < 0x4000)
        {
            if (value < 0x80)
            {
                target.Advance(1)[0] = (byte)value;
                return;
            }
            Span<byte> at = target.Advance(2);
            at[0] = (byte)(value | 0x80);
            at[1] = (byte)(value >> 7);
            return;
        }
        Write7BitLong(value);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Write7BitLong(int value)
    {
        CheckDisposed();
        if (value < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(value), "Value must be greater than or equal to 0.");
        }
        uint rest = (uint)value;
        int count = 1;
        while ((rest >>= 7) != 0)
        {
            count++;
        }
        Span<byte> target = Room(count);
        for (int i = 0; i < count - 1; i++)
        {
            target[i] = (byte)((value & 0x7F) | 0x80);
            value >>= 7;
        }
        target[count - 1] = (byte)value;
    }

    public void Close() => Dispose();

    /// <summary>Drops the array; a disposed writer must not go back to the pool.</summary>
    public void Dispose() => DisposeStream();

    private void WriteChars(char[] chars)
    {
        CheckDisposed();
        ByteArrayStream target = stream!;
        int n = encoding.GetByteCount(chars);
        target.EnsureRoom(n);
        encoding.GetBytes(chars, 0, chars.Length, target.Data!, target.position);
        target.position += n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Room(int width)
    {
        CheckDisposed();
        return stream!.Advance(width);
    }

    /// <summary>
    /// The one path of the fixed-width writes that do not go straight into the array: the converter
    /// encodes the low <paramref name="width"/> bytes of <paramref name="bits"/> into the scratch
    /// bytes, which then take the disposed check and the stream's capacity test in
    /// <see cref="WriteInternal"/>, so a disposed writer fails before anything is written.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteConverted(long bits, int width)
    {
        bitConverter!.CopyBytes(bits, width, buffer, 0);
        WriteInternal(buffer, width);
    }

    private void WriteInternal(byte[] bytes, int length)
    {
        CheckDisposed();
        stream!.WriteByteArray(bytes, 0, length);
    }
}
