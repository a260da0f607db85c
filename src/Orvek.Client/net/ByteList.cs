using System.Runtime.InteropServices;
using System.Text;

namespace OrvekTS;

/// <summary>
/// A byte list without a size limit: typed little-endian writes append at the end, typed reads
/// consume from the front through a cursor. A read that does not find all its bytes consumes
/// nothing, so bytes appended later are still read in order.
/// </summary>
public class ByteList : IReference
{
    private const string OutOfRangeText = "Index was out of range. Must be non-negative and less than the size of the collection.";

    private readonly List<byte> _bytes = new();
    private int _indexRead = -1;
    private readonly byte[] buffer = new byte[16];
    private readonly EndianBitConverter? bitConverter;

    public ByteList()
    {
        bitConverter = LittleEndianBitConverter.Converter;
    }

    /// <summary>Every byte in the list, read or not.</summary>
    public int Length => _bytes.Count;

    /// <summary>Bytes not yet consumed by the reads.</summary>
    private protected int Remaining => _bytes.Count - 1 - _indexRead;

    public void WriteByte(byte value) => _bytes.Add(value);

    public void WriteBool(bool value) => Append(value ? 1 : 0, 1);

    public void WriteShort(short value) => Append(value, 2);

    public void WriteUShort(ushort value) => Append(value, 2);

    public void WriteInt(int value) => Append(value, 4);

    public void WriteUInt(uint value) => Append(value, 4);

    public void WriteInt64(long value) => Append(value, 8);

    public void WriteUInt64(ulong value) => Append(unchecked((long)value), 8);

    public void WriteFloat(float value) => Append(BitConverter.SingleToInt32Bits(value), 4);

    public void WriteDouble(double value) => Append(BitConverter.DoubleToInt64Bits(value), 8);

    /// <summary>Written in 4 bytes; <see cref="ReadCell"/> reads it back from 2.</summary>
    public void WriteCell(int value) => WriteInt(value);

    /// <summary>16-bit count of UTF-16 code units, then the UTF-8 bytes, no terminator.</summary>
    public void WriteUTF(string value)
    {
        if (value.Length > ushort.MaxValue)
        {
            // A longer string would wrap its 16-bit count and garble every field after it.
            throw new ArgumentOutOfRangeException(nameof(value), "String must not be longer than 65535 characters.");
        }
        WriteUShort((ushort)value.Length);
        WriteBytes(Encoding.Default.GetBytes(value));
    }

    // The byte-array form comes first: the script binding tries the forms in declaration order.
    public void WriteBytes(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _bytes.AddRange(value);
    }

    /// <summary>Appends <paramref name="value"/> from <paramref name="index"/> up to, not including, position <paramref name="count"/>.</summary>
    /// <remarks>
    /// Appended in one copy with the outcome of appending byte by byte: a range running past the array appends the
    /// bytes before the array's end and then fails on the first position beyond it.
    /// </remarks>
    public void WriteBytes(byte[] value, int index, int count)
    {
        if (index >= count)
        {
            return;
        }
        int end = index < 0 ? index : Math.Min(count, value.Length);
        if (end > index)
        {
            _bytes.AddRange(value.AsSpan(index, end - index));
        }
        if (end < count)
        {
            _ = value[end];
        }
    }

    public void WriteBytes(List<byte> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _bytes.AddRange(CollectionsMarshal.AsSpan(value));
    }

    public byte ReadByte()
    {
        Need(1);
        return _bytes[++_indexRead];
    }

    public sbyte ReadSByte() => unchecked((sbyte)ReadByte());

    /// <summary>True only for exactly 1.</summary>
    public bool ReadBool() => ReadByte() == 1;

    public short ReadShort() => bitConverter!.ToInt16(Take(2), 0);

    public ushort ReadUShort() => bitConverter!.ToUInt16(Take(2), 0);

    public int ReadInt() => bitConverter!.ToInt32(Take(4), 0);

    public uint ReadUInt() => bitConverter!.ToUInt32(Take(4), 0);

    public long ReadInt64() => bitConverter!.ToInt64(Take(8), 0);

    public ulong ReadUInt64() => bitConverter!.ToUInt64(Take(8), 0);

    public double ReadDouble() => bitConverter!.ToDouble(Take(8), 0);

    /// <summary>A 16-bit read of which the low 12 bits are the cell (0 to 4095).</summary>
    public int ReadCell() => ReadShort() & 0x0FFF;

    /// <summary>16-bit n, then n bytes each made into the character of that code (0 to 255).</summary>
    public string ReadUTF()
    {
        Need(2);
        int n = PeekByte(0) | (PeekByte(1) << 8);
        Need(2 + n);
        ReadUShort();
        string text = Encoding.Latin1.GetString(CollectionsMarshal.AsSpan(_bytes).Slice(_indexRead + 1, n));
        _indexRead += n;
        return text;
    }

    public byte[] ToArray() => _bytes.ToArray();

    /// <summary>Empties the list and rewinds the cursor, so a pooled list behaves like a new one.</summary>
    public virtual void Clear()
    {
        _bytes.Clear();
        _indexRead = -1;
    }

    /// <summary>Every byte as two lower-case hex digits, no separator.</summary>
    public override string ToString() => Convert.ToHexStringLower(CollectionsMarshal.AsSpan(_bytes));

    /// <summary>The byte <paramref name="offset"/> places after the cursor, without consuming it.</summary>
    private protected byte PeekByte(int offset) => _bytes[_indexRead + 1 + offset];

    /// <summary>Moves <paramref name="count"/> unread bytes to the end of <paramref name="target"/>.</summary>
    internal void MoveTo(ByteList target, int count)
    {
        Need(count);
        target._bytes.AddRange(CollectionsMarshal.AsSpan(_bytes).Slice(_indexRead + 1, count));
        _indexRead += count;
    }

    internal void AppendAll(ByteList source) => _bytes.AddRange(CollectionsMarshal.AsSpan(source._bytes));

    /// <summary>Fails, consuming nothing, unless <paramref name="count"/> unread bytes are there.</summary>
    private protected void Need(int count)
    {
        if (Remaining < count)
        {
            throw new ArgumentOutOfRangeException("index", OutOfRangeText);
        }
    }

    /// <summary>Appends the low <paramref name="width"/> bytes of <paramref name="bits"/> in the converter's order.</summary>
    private void Append(long bits, int width)
    {
        bitConverter!.CopyBytes(bits, width, buffer, 0);
        _bytes.AddRange(buffer.AsSpan(0, width));
    }

    private byte[] Take(int width)
    {
        Need(width);
        CollectionsMarshal.AsSpan(_bytes).Slice(_indexRead + 1, width).CopyTo(buffer);
        _indexRead += width;
        return buffer;
    }
}
