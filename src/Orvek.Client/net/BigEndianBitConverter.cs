/*
 * Converts between integers and byte runs whose most significant byte has the lowest index,
 * supplying that order to EndianBitConverter.
 */
namespace OrvekTS;

/// <summary>Most significant byte first.</summary>
public class BigEndianBitConverter : EndianBitConverter
{
    public static BigEndianBitConverter Converter = new();

    public BigEndianBitConverter()
    {
    }

    public override bool IsLittleEndian() => false;

    public override Endianness Endianness => Endianness.BigEndian;

    protected override long FromBytes(byte[] value, int startIndex, int bytesToConvert)
    {
        // Short runs are not sign-extended: bytes FF FE give 65534, not -2.
        ulong result = 0;
        for (int i = 0; i < bytesToConvert; i++)
        {
            result = (result << 8) | value[startIndex + i];
        }
        return (long)result;
    }

    protected override void CopyBytesImpl(long value, int bytes, byte[] buffer, int index)
    {
        // Fills backwards from the last byte: 0x1234 in two bytes stores 34, then 12 before it.
        int end = index + bytes - 1;
        for (int i = 0; i < bytes; i++)
        {
            buffer[end - i] = unchecked((byte)value);
            value >>= 8;
        }
    }
}
