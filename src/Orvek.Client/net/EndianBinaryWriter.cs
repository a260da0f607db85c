using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Orvek.Client.Net;
using Orvek.Client.Framework;

namespace OrvekTS;

/// <summary>
/// Encoder of outgoing messages: little-endian typed writes into one fixed 1024-byte array that is
/// reused across pool cycles, so fixed-width writes allocate nothing.
/// </summary>
public class EndianBinaryWriter : IReference
{
    private const int Capacity = 1024;

    private bool disposed;
    private readonly byte[] buffer = new byte[16];
    private readonly char[] charBuffer = new char[1];
    private readonly EndianBitConverter? bitConverter;
    private readonly Encoding encoding = new UTF8Encoding(false);
    private ByteArrayStream? stream;

    // The shared little-endian converter writes exactly what BinaryPrimitives writes, so the
    // fixed-width writes can go straight into the array instead of through the scratch bytes.
    private readonly bool direct;

    // The stream's own array while direct and not disposed, else null: the hot path tests it and
    // writes into it in one load. Only this writer reaches its stream, so the array never changes
    // under it. Dispose clears it, and the slow paths then raise exactly what they raised before.
    private byte[]? fastData;

    public EndianBinaryWriter()
    {
        bitConverter = LittleEndianBitConverter.Converter;
        direct = bitConverter?.GetType() == typeof(LittleEndianBitConverter);
        stream = new ByteArrayStream { Data = new byte[Capacity] };
        fastData = direct ? stream.Data : null;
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
        byte[]? data = fastData;
        if (data is not null)
        {
            Next(data, 1) = value ? (byte)1 : (byte)0;
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeByte(byte value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            Next(data, 1) = value;
            return;
        }
        Room(1) = value;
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
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 2), unchecked((ushort)value));
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeUnsignedShort(ushort value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 2), value);
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeInt(int value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 4), unchecked((uint)value));
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeUnsignedInt(uint value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 4), value);
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeInt64(long value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 8), unchecked((ulong)value));
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeNumber(ulong value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 8), value);
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeFloat(float value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 4), System.BitConverter.SingleToUInt32Bits(value));
            return;
        }
        WriteSlow(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeDouble(double value)
    {
        byte[]? data = fastData;
        if (data is not null)
        {
            LittleEndianBytes.Write(ref Next(data, 8), System.BitConverter.DoubleToUInt64Bits(value));
            return;
        }
        WriteSlow(value);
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
        byte[]? data = fastData;
        if (data is not null && (uint)value < 0x4000)
        {
            if (value < 0x80)
            {
                Next(data, 1) = (byte)value;
                return;
            }
            ref byte at = ref Next(data, 2);
            at = (byte)(value | 0x80);
            Unsafe.Add(ref at, 1) = (byte)(value >> 7);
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
        ref byte target = ref Room(count);
        for (int i = 0; i < count - 1; i++)
        {
            Unsafe.Add(ref target, i) = (byte)((value & 0x7F) | 0x80);
            value >>= 7;
        }
        Unsafe.Add(ref target, count - 1) = (byte)value;
    }

    public void Close() => Dispose();

    /// <summary>Drops the array; a disposed writer must not go back to the pool.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        fastData = null;
        stream!.position = 0;
        stream = null;
    }

    private void WriteChars(char[] chars)
    {
        CheckDisposed();
        ByteArrayStream target = stream!;
        int n = encoding.GetByteCount(chars);
        target.EnsureRoom(n);
        encoding.GetBytes(chars, 0, chars.Length, target.Data!, target.position);
        target.position += n;
    }

    /// <summary>The stream's capacity test and cursor step, against the array the writer already holds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Next(byte[] data, int width)
    {
        ByteArrayStream target = stream!;
        int at = target.position;
        if ((ulong)(uint)at + (uint)width > (uint)data.Length)
        {
            ByteArrayStream.ThrowForAdvance(data.Length, at, width);
        }
        target.position = at + width;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(data), at);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Room(int width)
    {
        CheckDisposed();
        return ref stream!.Advance(width);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CheckDisposed()
    {
        if (disposed)
        {
            ThrowDisposed();
        }
    }

    [DoesNotReturn]
    private static void ThrowDisposed() => throw new ObjectDisposedException(nameof(EndianBinaryWriter));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(short value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 2);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(ushort value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 2);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(int value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 4);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(uint value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 4);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(long value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 8);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(ulong value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 8);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(float value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 4);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(double value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 8);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WriteSlow(bool value)
    {
        if (direct)
        {
            ThrowDisposed();
        }
        bitConverter!.CopyBytes(value, buffer, 0);
        WriteInternal(buffer, 1);
    }

    private void WriteInternal(byte[] bytes, int length)
    {
        CheckDisposed();
        stream!.WriteByteArray(bytes, 0, length);
    }
}
