/*
 * Checks EndianBitConverter in both byte orders against fixed byte vectors, and pins its range
 * checks, exception types and message texts. The table test boxes each value, and the GetBytes,
 * CopyBytes and ToValue helpers at the end pick the converter overload to call, so one test body
 * covers all the vector types. Conv maps a flag to one of the two shared converters. The remaining
 * tests call the converters directly for narrowing, NaN bits, bounds, malformed decimals and hex
 * text. Expected bytes are written as text and go through Hex.Parse and Hex.Of, which makes a
 * failed comparison readable.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class EndianBitConverterTests
{
    private static EndianBitConverter Conv(bool little) => little ? EndianBitConverter.Little : EndianBitConverter.Big;

    /// <summary>
    /// The first column selects the read in ToValue, while the writes go by the boxed value's
    /// runtime type, so the two must agree. A decimal is four 32-bit words in the order low,
    /// middle, high, flags, and only the bytes within a word change with the byte order. For 1.5m
    /// the low word is 15 and the flags word is 0x00010000 (scale 1), hence 00 00 01 00 in
    /// little-endian and 00 01 00 00 in big-endian.
    /// </summary>
    public static TheoryData<string, object, string, string> GetBytesVectors() => new()
    {
        // type, value, little-endian bytes, big-endian bytes
        { "int", 16909060, "04 03 02 01", "01 02 03 04" },
        { "int", -2, "FE FF FF FF", "FF FF FF FE" },
        { "short", (short)-32768, "00 80", "80 00" },
        { "ushort", (ushort)0xABCD, "CD AB", "AB CD" },
        { "uint", 0xFFFFFFFEu, "FE FF FF FF", "FF FF FF FE" },
        { "long", 0x0102030405060708L, "08 07 06 05 04 03 02 01", "01 02 03 04 05 06 07 08" },
        { "ulong", ulong.MaxValue, "FF FF FF FF FF FF FF FF", "FF FF FF FF FF FF FF FF" },
        { "char", 'é', "E9 00", "00 E9" },
        { "bool", true, "01", "01" },
        { "bool", false, "00", "00" },
        { "double", 1.0, "00 00 00 00 00 00 F0 3F", "3F F0 00 00 00 00 00 00" },
        { "float", -0f, "00 00 00 80", "80 00 00 00" },
        { "decimal", 1.5m, "0F 00 00 00 00 00 00 00 00 00 00 00 00 00 01 00", "00 00 00 0F 00 00 00 00 00 00 00 00 00 01 00 00" },
        { "decimal", -79228162514264337593543950335m, "FF FF FF FF FF FF FF FF FF FF FF FF 00 00 00 80", "FF FF FF FF FF FF FF FF FF FF FF FF 80 00 00 00" },
    };

    [Theory]
    [MemberData(nameof(GetBytesVectors))]
    public void GetBytes_CopyBytes_and_To_agree_with_the_vectors(string type, object value, string little, string big)
    {
        foreach (bool isLittle in new[] { true, false })
        {
            var c = Conv(isLittle);
            byte[] expected = Hex.Parse(isLittle ? little : big);
            byte[] got = GetBytes(c, value);
            // Comparing bytes sees what value equality cannot: -0f equals 0f as a float, but its
            // sign bit shows up here as the 80 byte.
            Assert.Equal(Hex.Of(expected), Hex.Of(got));

            // CopyBytes writes the same bytes at an offset and nothing else.
            var buffer = Enumerable.Repeat((byte)0xEE, expected.Length + 3).ToArray();
            // The buffer is three bytes longer than the value, so writing at index 2 leaves two
            // 0xEE bytes in front and one behind. An int fills indexes 2 to 5 of 7, and a store
            // one place too far either way would overwrite a checked 0xEE.
            CopyBytes(c, value, buffer, 2);
            Assert.Equal(Hex.Of(expected), Hex.Of(buffer.AsSpan(2, expected.Length)));
            Assert.Equal(0xEE, buffer[1]);
            Assert.Equal(0xEE, buffer[^1]);

            // And the matching To... reads it back.
            Assert.Equal(value, ToValue(c, type, buffer, 2));
        }
    }

    /// <summary>
    /// The same two bytes go through both reads: FF FF is 65535 unsigned and -1 signed, and 00 80
    /// is 32768 or -32768, because bit 15 is the sign only for the signed type.
    /// </summary>
    [Theory]
    [InlineData("FF 7F", (short)32767, (ushort)32767)]
    [InlineData("00 80", (short)-32768, (ushort)32768)]
    [InlineData("FF FF", (short)-1, (ushort)65535)]
    public void Sixteen_bit_reads_narrow_the_pattern(string bytes, short signed, ushort unsigned)
    {
        var data = Hex.Parse(bytes);
        Assert.Equal(signed, EndianBitConverter.Little.ToInt16(data, 0));
        Assert.Equal(unsigned, EndianBitConverter.Little.ToUInt16(data, 0));
    }

    [Fact]
    public void Boolean_reads_any_nonzero_byte_as_true()
    {
        Assert.True(EndianBitConverter.Little.ToBoolean([0x02], 0));
        Assert.False(EndianBitConverter.Big.ToBoolean([0x00], 0));
    }

    /// <summary>
    /// NaN never equals itself under the == operator, and equality says nothing about its payload,
    /// so bit patterns are compared instead. 7F C0 00 01 is a NaN whose lowest payload bit is set,
    /// and that bit has to survive both the read and the write.
    /// </summary>
    [Fact]
    public void Float_bits_travel_untouched_including_nan_payloads()
    {
        var c = EndianBitConverter.Big;
        byte[] nanBytes = Hex.Parse("7F C0 00 01");
        float nan = c.ToSingle(nanBytes, 0);
        Assert.True(float.IsNaN(nan));
        Assert.Equal(Hex.Of(nanBytes), Hex.Of(c.GetBytes(nan)));
        Assert.Equal(0x7FC00001, c.SingleToInt32Bits(nan));
        Assert.Equal(0x7FC00001, BitConverter.SingleToInt32Bits(c.Int32BitsToSingle(0x7FC00001)));
        Assert.Equal(BitConverter.DoubleToInt64Bits(-0.0), c.DoubleToInt64Bits(-0.0));
        Assert.Equal(1.0, c.Int64BitsToDouble(0x3FF0000000000000));
    }

    /// <summary>
    /// An int needs four bytes, so in a 10-byte array the last usable start is 10 - 4 = 6. Start 7
    /// would need index 10, and it is refused with the same exception type and parameter name as a
    /// negative start.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(-1, false)]
    public void Reads_check_the_start_index(int startIndex, bool works)
    {
        var data = new byte[10];
        if (works)
        {
            Assert.Equal(0, EndianBitConverter.Little.ToInt32(data, startIndex));
            return;
        }
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => EndianBitConverter.Little.ToInt32(data, startIndex));
        Assert.Equal("startIndex", e.ParamName);
    }

    [Fact]
    public void Reads_of_an_absent_array_name_the_value()
    {
        var e = Assert.Throws<ArgumentNullException>(() => EndianBitConverter.Little.ToInt64(null!, 0));
        Assert.Equal("value", e.ParamName);
    }

    /// <summary>
    /// Assert.Throws matches the exact exception type, so a value that runs past the end (7 + 4 =
    /// 11 of 10 bytes) and a negative index are held to different exceptions. The values used have
    /// nonzero bytes, so a partial write before the throw would show up in the all-zero check.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Writes_that_do_not_fit_store_nothing(bool little)
    {
        var c = Conv(little);
        var buffer = new byte[10];
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.CopyBytes(0x01020304, buffer, 7));
        Assert.Contains("Buffer not big enough for value", e.Message);
        Assert.All(buffer, b => Assert.Equal(0, b));

        // A negative index and a short buffer for a decimal are refused before the first store.
        Assert.Throws<IndexOutOfRangeException>(() => c.CopyBytes(-1, buffer, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.CopyBytes(1.5m, buffer, 0));
        Assert.All(buffer, b => Assert.Equal(0, b));

        // Index 6 is the last that fits, since 6 + 4 is exactly the buffer length.
        c.CopyBytes(0x01020304, buffer, 6);
        Assert.Equal(little ? "04 03 02 01" : "01 02 03 04", Hex.Of(buffer.AsSpan(6)));

        var nullError = Assert.Throws<ArgumentNullException>(() => c.CopyBytes(1L, null!, 0));
        Assert.Equal("buffer", nullError.ParamName);
        Assert.Contains("Byte array must not be null", nullError.Message);
    }

    /// <summary>
    /// The flags are the fourth word, so they follow twelve zero bytes. Read in little-endian
    /// order, 00 00 1D 00 is 0x001D0000, whose scale of 29 is one above the decimal maximum of 28.
    /// </summary>
    [Theory]
    [InlineData("00 00 1D 00")] // scale 29
    [InlineData("01 00 00 00")] // a bit outside scale and sign
    public void Decimal_reads_refuse_bad_flags(string flags)
    {
        var data = new byte[12].Concat(Hex.Parse(flags)).ToArray();
        var e = Assert.Throws<ArgumentException>(() => EndianBitConverter.Little.ToDecimal(data, 0));
        Assert.Equal("Decimal byte array constructor requires an array of length four containing valid decimal bytes.", e.Message);
    }

    /// <summary>
    /// An empty array with start 0 and length 0 gives an empty string, although a start equal to
    /// the length is an error for a non-empty array. Rows that cover the whole array also run the
    /// overload without a range.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, "")]
    [InlineData("00 FF", 0, 2, "00-FF")]
    [InlineData("01 AB 00", 0, 3, "01-AB-00")]
    [InlineData("01 AB 00", 1, 2, "AB-00")]
    [InlineData("01 AB 00", 2, 1, "00")]
    [InlineData("01 AB 00", 1, 0, "")]
    public void Hex_text_joins_upper_case_pairs(string bytes, int start, int length, string expected)
    {
        Assert.Equal(expected, EndianBitConverter.ToString(Hex.Parse(bytes), start, length));
        if (start == 0 && length == Hex.Parse(bytes).Length)
        {
            Assert.Equal(expected, EndianBitConverter.ToString(Hex.Parse(bytes)));
        }
    }

    /// <summary>
    /// StartsWith is used where the exception has a parameter name, because .NET appends that name
    /// to the message. The range error (1 + 3 = 4 of 3 bytes) is compared in full, so it must stay
    /// a plain ArgumentException with nothing appended.
    /// </summary>
    [Fact]
    public void Hex_text_argument_errors_carry_their_texts()
    {
        byte[] three = [1, 2, 3];
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => EndianBitConverter.ToString(null!)).ParamName);
        var start = Assert.Throws<ArgumentOutOfRangeException>(() => EndianBitConverter.ToString(three, 3));
        Assert.Equal("startIndex", start.ParamName);
        Assert.StartsWith("StartIndex cannot be less than zero.", start.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => EndianBitConverter.ToString(three, -1, 1));
        var length = Assert.Throws<ArgumentOutOfRangeException>(() => EndianBitConverter.ToString(three, 0, -1));
        Assert.Equal("length", length.ParamName);
        Assert.StartsWith("Value must be positive.", length.Message);
        var tooLong = Assert.Throws<ArgumentException>(() => EndianBitConverter.ToString(three, 1, 3));
        Assert.Equal("Destination array is not long enough to copy all the items in the collection. Check array index and length.", tooLong.Message);
    }

    /// <summary>
    /// Each concrete class has its own Converter object besides the one on the base class, so
    /// callers must compare Endianness and not references.
    /// </summary>
    [Fact]
    public void Shared_instances_are_distinct_but_equivalent()
    {
        Assert.NotSame(EndianBitConverter.Little, LittleEndianBitConverter.Converter);
        Assert.True(LittleEndianBitConverter.Converter.IsLittleEndian());
        Assert.Equal(Endianness.LittleEndian, EndianBitConverter.Little.Endianness);
        Assert.Equal(Endianness.BigEndian, BigEndianBitConverter.Converter.Endianness);
        Assert.False(EndianBitConverter.Big.IsLittleEndian());
    }

    /// <summary>
    /// Each arm unboxes to the exact type, so overload resolution picks the matching GetBytes: a
    /// boxed short matches only the short arm and is not widened to int. A new vector type needs an
    /// arm in all three helpers.
    /// </summary>
    private static byte[] GetBytes(EndianBitConverter c, object value) => value switch
    {
        bool v => c.GetBytes(v),
        char v => c.GetBytes(v),
        short v => c.GetBytes(v),
        ushort v => c.GetBytes(v),
        int v => c.GetBytes(v),
        uint v => c.GetBytes(v),
        long v => c.GetBytes(v),
        ulong v => c.GetBytes(v),
        float v => c.GetBytes(v),
        double v => c.GetBytes(v),
        decimal v => c.GetBytes(v),
        _ => throw new ArgumentException(value.GetType().Name),
    };

    /// <summary>
    /// There is no default case, so an unlisted type would leave the buffer untouched. The table
    /// test calls GetBytes first, which throws for such a type.
    /// </summary>
    private static void CopyBytes(EndianBitConverter c, object value, byte[] buffer, int index)
    {
        switch (value)
        {
            case bool v: c.CopyBytes(v, buffer, index); break;
            case char v: c.CopyBytes(v, buffer, index); break;
            case short v: c.CopyBytes(v, buffer, index); break;
            case ushort v: c.CopyBytes(v, buffer, index); break;
            case int v: c.CopyBytes(v, buffer, index); break;
            case uint v: c.CopyBytes(v, buffer, index); break;
            case long v: c.CopyBytes(v, buffer, index); break;
            case ulong v: c.CopyBytes(v, buffer, index); break;
            case float v: c.CopyBytes(v, buffer, index); break;
            case double v: c.CopyBytes(v, buffer, index); break;
            case decimal v: c.CopyBytes(v, buffer, index); break;
        }
    }

    /// <summary>
    /// Each result is boxed as its own type, which the final Assert.Equal relies on: a boxed short
    /// 1 does not equal a boxed int 1.
    /// </summary>
    private static object ToValue(EndianBitConverter c, string type, byte[] data, int at) => type switch
    {
        "bool" => c.ToBoolean(data, at),
        "char" => c.ToChar(data, at),
        "short" => c.ToInt16(data, at),
        "ushort" => c.ToUInt16(data, at),
        "int" => c.ToInt32(data, at),
        "uint" => c.ToUInt32(data, at),
        "long" => c.ToInt64(data, at),
        "ulong" => c.ToUInt64(data, at),
        "float" => c.ToSingle(data, at),
        "double" => c.ToDouble(data, at),
        "decimal" => c.ToDecimal(data, at),
        _ => throw new ArgumentException(type),
    };
}
