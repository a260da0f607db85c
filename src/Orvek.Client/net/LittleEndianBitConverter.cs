using System.Buffers.Binary;

namespace OrvekTS;

/// <summary>Least significant byte first: the order of every message the codec produces.</summary>
public class LittleEndianBitConverter : EndianBitConverter
{
    /// <summary>The converter buffers take when they are constructed; scripts may replace it.</summary>
    public static LittleEndianBitConverter Converter = new();

    public LittleEndianBitConverter()
    {
    }

    public override bool IsLittleEndian() => true;

    public override Endianness Endianness => Endianness.LittleEndian;

    protected override long FromBytes(byte[] value, int startIndex, int bytesToConvert)
    {
        // The common widths go through one bounds-checked span read; the loop is the general form.
        switch (bytesToConvert)
        {
            case 2: return BinaryPrimitives.ReadUInt16LittleEndian(value.AsSpan(startIndex, 2));
            case 4: return BinaryPrimitives.ReadUInt32LittleEndian(value.AsSpan(startIndex, 4));
            case 8: return BinaryPrimitives.ReadInt64LittleEndian(value.AsSpan(startIndex, 8));
        }
        ulong result = 0;
        for (int i = bytesToConvert - 1; i >= 0; i--)
        {
            result = (result << 8) | value[startIndex + i];
        }
        return (long)result;
    }

    protected override void CopyBytesImpl(long value, int bytes, byte[] buffer, int index)
    {
        if (index >= 0 && index <= buffer.Length - bytes)
        {
            switch (bytes)
            {
                case 2: BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(index, 2), (short)value); return;
                case 4: BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(index, 4), (int)value); return;
                case 8: BinaryPrimitives.WriteInt64LittleEndian(buffer.AsSpan(index, 8), value); return;
            }
        }
        for (int i = 0; i < bytes; i++)
        {
            buffer[index + i] = unchecked((byte)value);
            value >>= 8;
        }
    }
}
