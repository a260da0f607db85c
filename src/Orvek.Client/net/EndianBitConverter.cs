/*
 * Turns numbers, characters, booleans and decimals into bytes and back in an order fixed by the
 * subclass. Typed reads, apart from the one-byte boolean, check the range in CheckedFromBytes, let
 * FromBytes gather the bytes into a long and narrow that to the type asked for. Writes widen the
 * value to a long, check the room and pass its low bytes to CopyBytesImpl; the GetBytes forms do
 * the same on a new array of exact size. Floats and doubles travel as their integer bit patterns,
 * decimals as four 32-bit words. The static ToString overloads stand apart and format bytes as
 * hex.
 */
using System.Runtime.InteropServices;

namespace OrvekTS;

/// <summary>
/// Turns primitive values into fixed-width bytes and back; the subclasses only decide the byte order.
/// </summary>
public abstract class EndianBitConverter
{
    private const string DecimalFlagsError =
        "Decimal byte array constructor requires an array of length four containing valid decimal bytes.";

    protected EndianBitConverter()
    {
    }

    /// <summary>
    /// Created once with the type and returned to every caller, so state kept in a subclass would
    /// be shared by all of them.
    /// </summary>
    public static LittleEndianBitConverter Little { get; } = new();

    public static BigEndianBitConverter Big { get; } = new();

    public abstract bool IsLittleEndian();

    public abstract Endianness Endianness { get; }

    /// <summary>Accumulates <paramref name="bytesToConvert"/> bytes, unsigned, into 64 bits.</summary>
    protected abstract long FromBytes(byte[] value, int startIndex, int bytesToConvert);

    /// <summary>Stores the low <paramref name="bytes"/> bytes of <paramref name="value"/> (sign-extended past 8).</summary>
    protected abstract void CopyBytesImpl(long value, int bytes, byte[] buffer, int index);

    public long DoubleToInt64Bits(double value) => BitConverter.DoubleToInt64Bits(value);

    public double Int64BitsToDouble(long value) => BitConverter.Int64BitsToDouble(value);

    public int SingleToInt32Bits(float value) => new Int32SingleUnion(value).AsInt32;

    public float Int32BitsToSingle(int value) => new Int32SingleUnion(value).AsSingle;

    public bool ToBoolean(byte[] value, int startIndex)
    {
        CheckByteArgument(value, startIndex, 1);
        // Any non-zero byte counts as true, so 2 reads as true here, while ByteList.ReadBool
        // accepts only 1.
        return value[startIndex] != 0;
    }

    public char ToChar(byte[] value, int startIndex) => unchecked((char)CheckedFromBytes(value, startIndex, 2));

    /// <summary>
    /// FromBytes gathers without a sign, so the cast brings it back: two FF bytes arrive as 65535
    /// and become -1. Unchecked keeps that from throwing in a checked build.
    /// </summary>
    public short ToInt16(byte[] value, int startIndex) => unchecked((short)CheckedFromBytes(value, startIndex, 2));

    public ushort ToUInt16(byte[] value, int startIndex) => unchecked((ushort)CheckedFromBytes(value, startIndex, 2));

    public int ToInt32(byte[] value, int startIndex) => unchecked((int)CheckedFromBytes(value, startIndex, 4));

    public uint ToUInt32(byte[] value, int startIndex) => unchecked((uint)CheckedFromBytes(value, startIndex, 4));

    public long ToInt64(byte[] value, int startIndex) => CheckedFromBytes(value, startIndex, 8);

    public ulong ToUInt64(byte[] value, int startIndex) => unchecked((ulong)CheckedFromBytes(value, startIndex, 8));

    /// <summary>
    /// The four bytes are ordered as an integer first and only then reinterpreted, so the subclass
    /// needs no floating-point code.
    /// </summary>
    public float ToSingle(byte[] value, int startIndex) => Int32BitsToSingle(ToInt32(value, startIndex));

    public double ToDouble(byte[] value, int startIndex) => Int64BitsToDouble(ToInt64(value, startIndex));

    public decimal ToDecimal(byte[] value, int startIndex)
    {
        // The words come in the order low, middle, high, flags for either byte order; only the
        // bytes inside each word follow the subclass. This must mirror the decimal form of
        // CopyBytes.
        int lo = ToInt32(value, startIndex);
        int mid = ToInt32(value, startIndex + 4);
        int hi = ToInt32(value, startIndex + 8);
        int flags = ToInt32(value, startIndex + 12);
        // Bits 16 to 23 hold the number of decimal places: 12.34 is stored as low word 1234 with
        // flags 0x00020000, giving scale 2.
        int scale = (flags >> 16) & 0xFF;
        // The mask covers bits 0 to 15 and 24 to 30, which a valid decimal leaves at zero. Bit 31
        // is left out because it is the sign, and the scale has its own limit of 28.
        if ((flags & 0x7F00FFFF) != 0 || scale > 28)
        {
            throw new ArgumentException(DecimalFlagsError);
        }
        // The decimal's sign is bit 31, which is also the sign bit of an int, so -12.34 has
        // negative flags.
        return new decimal(lo, mid, hi, flags < 0, (byte)scale);
    }

    // The overloads keep this order: the script binding tries them in declaration order.
    public byte[] GetBytes(decimal value)
    {
        var bytes = new byte[16];
        CopyBytes(value, bytes, 0);
        return bytes;
    }

    public byte[] GetBytes(bool value) => [value ? (byte)1 : (byte)0];

    public byte[] GetBytes(char value) => GetBytes(value, 2);

    public byte[] GetBytes(double value) => GetBytes(DoubleToInt64Bits(value), 8);

    /// <summary>
    /// A negative value is sign-extended on its way to long, but only the low two bytes are stored:
    /// -2 becomes FE and FF, placed in the subclass's order.
    /// </summary>
    public byte[] GetBytes(short value) => GetBytes(value, 2);

    public byte[] GetBytes(int value) => GetBytes(value, 4);

    public byte[] GetBytes(long value) => GetBytes(value, 8);

    public byte[] GetBytes(float value) => GetBytes(SingleToInt32Bits(value), 4);

    public byte[] GetBytes(ushort value) => GetBytes(value, 2);

    public byte[] GetBytes(uint value) => GetBytes(value, 4);

    public byte[] GetBytes(ulong value) => GetBytes(unchecked((long)value), 8);

    public void CopyBytes(decimal value, byte[] buffer, int index)
    {
        // Checked as a whole before the first word is stored, so a short buffer is left untouched.
        CheckRoom(16, buffer, index);
        Span<int> words = stackalloc int[4];
        decimal.GetBits(value, words);
        for (int i = 0; i < 4; i++)
        {
            // Calls the subclass directly, since the room for all 16 bytes is already checked.
            CopyBytesImpl(words[i], 4, buffer, index + i * 4);
        }
    }

    public void CopyBytes(bool value, byte[] buffer, int index) => CopyBytes(value ? 1 : 0, 1, buffer, index);

    public void CopyBytes(char value, byte[] buffer, int index) => CopyBytes(value, 2, buffer, index);

    public void CopyBytes(double value, byte[] buffer, int index) => CopyBytes(DoubleToInt64Bits(value), 8, buffer, index);

    public void CopyBytes(short value, byte[] buffer, int index) => CopyBytes(value, 2, buffer, index);

    public void CopyBytes(int value, byte[] buffer, int index) => CopyBytes(value, 4, buffer, index);

    public void CopyBytes(long value, byte[] buffer, int index) => CopyBytes(value, 8, buffer, index);

    public void CopyBytes(float value, byte[] buffer, int index) => CopyBytes(SingleToInt32Bits(value), 4, buffer, index);

    public void CopyBytes(ushort value, byte[] buffer, int index) => CopyBytes(value, 2, buffer, index);

    public void CopyBytes(uint value, byte[] buffer, int index) => CopyBytes(value, 4, buffer, index);

    public void CopyBytes(ulong value, byte[] buffer, int index) => CopyBytes(unchecked((long)value), 8, buffer, index);

    public static string ToString(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return ToString(value, 0, value.Length);
    }

    public static string ToString(byte[] value, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(value);
        return ToString(value, startIndex, value.Length - startIndex);
    }

    /// <summary>Two upper-case hex digits per byte, joined by hyphens: 01 AB 00 gives "01-AB-00".</summary>
    public static string ToString(byte[] value, int startIndex, int length)
    {
        ArgumentNullException.ThrowIfNull(value);
        // Start 0 is let through even for an empty array, so that one formats as an empty string;
        // any other start must point at an existing byte.
        if (startIndex < 0 || (startIndex != 0 && startIndex >= value.Length))
        {
            throw new ArgumentOutOfRangeException(nameof(startIndex), "StartIndex cannot be less than zero.");
        }
        if (length < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), "Value must be positive.");
        }
        // Subtracting two non-negative numbers cannot overflow, whereas startIndex + length could.
        if (startIndex > value.Length - length)
        {
            throw new ArgumentException(
                "Destination array is not long enough to copy all the items in the collection. Check array index and length.");
        }
        // Must come before the string is created, because zero bytes would give a length of -1.
        if (length == 0)
        {
            return string.Empty;
        }
        // Three bytes need 3 * 3 - 1 = 8 characters. Array and start are passed as state so that
        // the static lambda captures nothing.
        return string.Create(length * 3 - 1, (value, startIndex), static (chars, state) =>
        {
            const string digits = "0123456789ABCDEF";
            // Recovers the byte count from the text length: 8 / 3 + 1 = 3, and 2 / 3 + 1 = 1.
            for (int i = 0; i < chars.Length / 3 + 1; i++)
            {
                byte b = state.value[state.startIndex + i];
                chars[i * 3] = digits[b >> 4];
                chars[i * 3 + 1] = digits[b & 0xF];
                // False only for the last byte, which gets no hyphen.
                if (i * 3 + 2 < chars.Length)
                {
                    chars[i * 3 + 2] = '-';
                }
            }
        });
    }

    private byte[] GetBytes(long value, int bytes)
    {
        var buffer = new byte[bytes];
        CopyBytes(value, bytes, buffer, 0);
        return buffer;
    }

    /// <summary>The low <paramref name="bytes"/> bytes of <paramref name="value"/>, as every typed copy stores them.</summary>
    internal void CopyBytes(long value, int bytes, byte[] buffer, int index)
    {
        CheckRoom(bytes, buffer, index);
        CopyBytesImpl(value, bytes, buffer, index);
    }

    private static void CheckRoom(int bytes, byte[] buffer, int index)
    {
        if (buffer is null)
        {
            throw new ArgumentNullException(nameof(buffer), "Byte array must not be null");
        }
        // Added as long, since an index near int.MaxValue would wrap to a negative sum and pass.
        // This test runs first, so index -1 with 4 bytes fails here on a 2-byte buffer, but at the
        // negative test on a 16-byte one.
        if ((long)index + bytes > buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(buffer), "Buffer not big enough for value");
        }
        if (index < 0)
        {
            // Refused before any store, so a bad index never leaves half a value behind.
            throw new IndexOutOfRangeException();
        }
    }

    private static void CheckByteArgument(byte[] value, int startIndex, int bytesRequired)
    {
        ArgumentNullException.ThrowIfNull(value);
        // For 4 bytes out of 8, starts 0 to 4 pass. An array shorter than the value makes the
        // right side negative, so every start is refused.
        if (startIndex < 0 || startIndex > value.Length - bytesRequired)
        {
            throw new ArgumentOutOfRangeException(nameof(startIndex));
        }
    }

    private long CheckedFromBytes(byte[] value, int startIndex, int bytesToConvert)
    {
        CheckByteArgument(value, startIndex, bytesToConvert);
        return FromBytes(value, startIndex, bytesToConvert);
    }

    /// <summary>Moves a float's bit pattern without numeric conversion, so NaN payloads and -0 survive.</summary>
    [StructLayout(LayoutKind.Explicit)]
    internal readonly struct Int32SingleUnion
    {
        /// <summary>
        /// Both fields sit at offset 0 and share the same four bytes, so writing one changes what
        /// the other reads.
        /// </summary>
        [FieldOffset(0)]
        private readonly int i;

        [FieldOffset(0)]
        private readonly float f;

        public Int32SingleUnion(int value)
        {
            // The zero has to be stored first: because the fields overlap, the reverse order would
            // erase the value.
            f = 0;
            i = value;
        }

        public Int32SingleUnion(float value)
        {
            i = 0;
            f = value;
        }

        public int AsInt32 => i;

        public float AsSingle => f;
    }
}
