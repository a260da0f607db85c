/*
 * Tests EndianBinaryWriter, which appends values to a fixed array of 1024 bytes that it owns. The
 * table of vectors fixes the byte form of each kind of value, and the other tests cover a full
 * buffer, refused arguments, reuse after Clear and use after Dispose. ToArray returns the whole
 * array, so only its first Length bytes are the message. A write that fails must leave Length as
 * it was.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class EndianBinaryWriterTests
{
    private static string Written(Action<EndianBinaryWriter> write)
    {
        var w = new EndianBinaryWriter();
        write(w);
        // Cuts the array down to the written part, without which every result would carry the
        // unused zeros up to 1024 bytes.
        return Hex.Of(w.ToArray().AsSpan(0, (int)w.Length));
    }

    /// <summary>
    /// Numbers go out low byte first. A decimal is its scaled integer followed by flags: 1.5 is 15
    /// with scale 1, hence 0F at the front and 01 in the next to last byte. writeString gives the
    /// length in UTF-8 bytes and adds a zero at the end, so "é" is 02 00 C3 A9 00. For 7-bit
    /// integers 300 = 2 * 128 + 44, giving 44 + 0x80 = AC, then 02. A lone surrogate turns into the
    /// encoded replacement character.
    /// </summary>
    public static TheoryData<string, Action<EndianBinaryWriter>, string> Vectors() => new()
    {
        { "bool", w => w.writeBool(true), "01" },
        { "sbyte", w => w.writeSByte(-1), "FF" },
        { "short", w => w.writeShort(-2), "FE FF" },
        { "Write short", w => w.Write((short)0x1170), "70 11" },
        { "ushort", w => w.writeUnsignedShort(0xABCD), "CD AB" },
        { "int", w => w.writeInt(16909060), "04 03 02 01" },
        { "uint", w => w.writeUnsignedInt(1), "01 00 00 00" },
        { "int64", w => w.writeInt64(-2), "FE FF FF FF FF FF FF FF" },
        { "number", w => w.writeNumber(ulong.MaxValue), "FF FF FF FF FF FF FF FF" },
        { "float", w => w.writeFloat(1f), "00 00 80 3F" },
        { "double", w => w.Write(1.0), "00 00 00 00 00 00 F0 3F" },
        { "decimal", w => w.Write(1.5m), "0F 00 00 00 00 00 00 00 00 00 00 00 00 00 01 00" },
        { "bytes", w => w.Write(new byte[] { 9, 8 }), "09 08" },
        { "byte range", w => w.Write(new byte[] { 1, 2, 3, 4 }, 1, 2), "02 03" },
        { "ints", w => w.writeInts([1, 2]), "01 00 00 00 02 00 00 00" },
        { "char", w => w.Write('é'), "C3 A9" },
        { "lone surrogate", w => w.Write('\uD800'), "EF BF BD" },
        { "chars", w => w.Write("a€".ToCharArray()), "61 E2 82 AC" },
        { "string", w => w.writeString("abc"), "03 00 61 62 63 00" },
        { "empty string", w => w.writeString(""), "00 00 00" },
        { "string é", w => w.writeString("é"), "02 00 C3 A9 00" },
        { "7-bit 0", w => w.Write7BitEncodedInt(0), "00" },
        { "7-bit 127", w => w.Write7BitEncodedInt(127), "7F" },
        { "7-bit 128", w => w.Write7BitEncodedInt(128), "80 01" },
        { "7-bit 300", w => w.Write7BitEncodedInt(300), "AC 02" },
        { "7-bit 16384", w => w.Write7BitEncodedInt(16384), "80 80 01" },
        { "7-bit max", w => w.Write7BitEncodedInt(int.MaxValue), "FF FF FF FF 07" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Writes_produce_the_wire_forms(string name, Action<EndianBinaryWriter> write, string expected)
    {
        Assert.Equal(expected, Written(write));
    }

    [Fact]
    public void A_new_writer_is_empty_over_its_own_1024_bytes()
    {
        var w = new EndianBinaryWriter();
        Assert.Equal(0u, w.Length);
        Assert.Equal(1024, w.ToArray().Length);
        Assert.All(w.ToArray(), b => Assert.Equal(0, b));
        // Both calls return the same array, not a copy, so a caller holding it sees later writes.
        Assert.Same(w.ToArray(), w.ToArray());
    }

    [Fact]
    public void A_write_that_does_not_fit_appends_nothing()
    {
        var w = new EndianBinaryWriter();
        w.Write(new byte[1023]);
        // 1023 + 2 = 1025 passes the end by one byte. The single byte written afterwards still
        // fits and fills the array.
        var e = Assert.Throws<OutOfMemoryException>(() => w.writeShort(1));
        Assert.Equal("ByteArrayStream 内存最大值:1024 当前值：1023 增加值:2", e.Message);
        Assert.Equal(1023u, w.Length);
        w.writeByte(7);
        Assert.Equal(1024u, w.Length);
    }

    [Theory]
    [InlineData("string")]
    [InlineData("ints")]
    public void Strings_and_int_arrays_go_in_whole_or_not_at_all(string form)
    {
        var w = new EndianBinaryWriter();
        // Leaves eight bytes free. The string needs 2 + 6 + 1 = 9 and the three ints need 12, yet
        // the string's count or the first two ints would fit if they were written piece by piece.
        w.Write(new byte[1016]);
        Action write = form == "string" ? () => w.writeString("abcdef") : () => w.writeInts([1, 2, 3]);
        var e = Assert.Throws<OutOfMemoryException>(write);
        // Only the start of the message is compared, because the amount at its end differs between
        // the two forms.
        Assert.StartsWith("ByteArrayStream 内存最大值:1024 当前值：1016 增加值:", e.Message);
        Assert.Equal(1016u, w.Length);
        Assert.All(w.ToArray().Skip(1016), b => Assert.Equal(0, b));
    }

    [Fact]
    public void Clear_rewinds_without_wiping()
    {
        var w = new EndianBinaryWriter();
        w.Write(Enumerable.Range(1, 10).Select(i => (byte)i).ToArray());
        w.Clear();
        Assert.Equal(0u, w.Length);
        // The tenth byte is still there after Clear. Old bytes also follow the new AA below, so
        // whoever sends the array has to go by Length.
        Assert.Equal(10, w.ToArray()[9]);
        w.writeByte(0xAA);
        Assert.Equal(new byte[] { 0xAA, 2, 3 }, w.ToArray().Take(3));
    }

    [Fact]
    public void Argument_errors()
    {
        var w = new EndianBinaryWriter();
        // Negative values are refused here, although the reader can decode five bytes to -1.
        var seven = Assert.Throws<ArgumentOutOfRangeException>(() => w.Write7BitEncodedInt(-1));
        Assert.Equal("value", seven.ParamName);
        Assert.StartsWith("Value must be greater than or equal to 0.", seven.Message);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => w.writeString(null!)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => w.writeInts(null!)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => w.Write((byte[])null!)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => w.Write((char[])null!)).ParamName);
        Assert.Throws<ArgumentNullException>(() => w.Write(null!, 0, 1));
        // Each refused call checked its argument before writing, so not even a string's count was
        // left behind.
        Assert.Equal(0u, w.Length);
    }

    [Fact]
    public void After_dispose_writes_fail_naming_the_writer_and_the_array_is_gone()
    {
        var w = new EndianBinaryWriter();
        w.writeInt(1);
        w.Dispose();
        // Closing after the disposal must do nothing and throw nothing.
        w.Close();
        var e = Assert.Throws<ObjectDisposedException>(() => w.writeInt(1));
        Assert.Equal("EndianBinaryWriter", e.ObjectName);
        Assert.Throws<ObjectDisposedException>(() => w.writeString("a"));
        Assert.Throws<ObjectDisposedException>(() => w.Write7BitEncodedInt(1));
        // Writes report the disposal by the writer's name, but Clear, Length and ToArray reach for
        // what Dispose has released. The bytes must therefore be taken before disposing.
        Assert.Throws<NullReferenceException>(() => w.Clear());
        Assert.Throws<NullReferenceException>(() => w.Length);
        Assert.Throws<NullReferenceException>(() => w.ToArray());
    }
}
