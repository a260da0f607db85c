using System.Globalization;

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
        byte[] target = Data!;
        if (_pos + 1L > target.Length)
        {
            throw new OutOfMemoryException(string.Format(CultureInfo.InvariantCulture,
                "ByteArrayStream 内存最大值:{0} 当前值：{1} 增加值:1", target.Length, _pos));
        }
        target[_pos] = data;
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

    /// <summary>The capacity test every bulk move runs: nothing moves when <paramref name="number"/> bytes do not fit.</summary>
    internal void EnsureRoom(long number)
    {
        byte[] target = Data!;
        if (_pos + number > target.Length)
        {
            throw new OutOfMemoryException(string.Format(CultureInfo.InvariantCulture,
                "ByteArrayStream 内存最大值:{0} 当前值：{1} 增加值:{2}", target.Length, _pos, number));
        }
    }
}
