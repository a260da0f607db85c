using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OrvekTS;

/// <summary>
/// A cursor over a byte array that never grows; overflowing it is reported as running out of memory,
/// naming the capacity, the position and the amount asked for.
/// </summary>
public class ByteArrayStream
{
    private int _pos;

    public byte[]? Data { get; set; }

    // Lower-case because the scripts use it under this name.
    public int position
    {
        get => _pos;
        set => _pos = value;
    }

    public int Capacity => Data!.Length;

    public int Length => _pos;

    public void WriteByteArray(byte[] data, int startIndex, int number)
    {
        EnsureRoom(number);
        Array.Copy(data, startIndex, Data!, _pos, number);
        _pos += number;
    }

    public void WriteByte(byte data)
    {
        EnsureRoom(1);
        Data![_pos] = data;
        _pos++;
    }

    public void ReadByteArray(byte[] data, int startIndex, int number)
    {
        EnsureRoom(number);
        Array.Copy(Data!, _pos, data, startIndex, number);
        _pos += number;
    }

    public byte ReadByte()
    {
        byte value = Data![_pos];
        _pos++;
        return value;
    }

    public void Skip(int c)
    {
        EnsureRoom(c);
        _pos += c;
    }

    public void Clear() => _pos = 0;

    /// <summary>
    /// Runs the capacity test for <paramref name="number"/> bytes and returns them, moving the cursor
    /// past them; the fixed-width codec writes and reads go through here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Span<byte> Advance(int number)
    {
        byte[] target = Data!;
        int at = _pos;
        // One compare in 64 bits: a negative cursor turns into a huge unsigned one and fails too.
        if ((ulong)(uint)at + (uint)number > (uint)target.Length)
        {
            ThrowForAdvance(target.Length, at, number);
        }
        _pos = at + number;
        return MemoryMarshal.CreateSpan(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(target), at), number);
    }

    /// <summary>The capacity test every bulk move runs: nothing moves when <paramref name="number"/> bytes do not fit.</summary>
    internal void EnsureRoom(long number)
    {
        byte[] target = Data!;
        if (_pos + number > target.Length)
        {
            ThrowOverflow(target.Length, _pos, number);
        }
    }

    // Ends in a throw with no way back, so the JIT treats the call as one that never returns and
    // keeps the hot path free of the join after it.
    [DoesNotReturn]
    private static void ThrowForAdvance(int capacity, int position, int number)
    {
        // A cursor moved below 0 fails as the array copy it stands for would.
        throw position < 0
            ? new ArgumentOutOfRangeException("destinationIndex")
            : Overflow(capacity, position, number);
    }

    [DoesNotReturn]
    private static void ThrowOverflow(int capacity, int position, long number) =>
        throw Overflow(capacity, position, number);

    private static OutOfMemoryException Overflow(int capacity, int position, long number) =>
        new(string.Format(CultureInfo.InvariantCulture,
            "ByteArrayStream 内存最大值:{0} 当前值：{1} 增加值:{2}", capacity, position, number));
}
