/*
 * Covers ByteList, a growing byte buffer that appends at the end and reads from the front through
 * a separate read position. Writes are compared with the expected bytes in hex. Reads must either
 * consume their whole value or nothing, so that a caller can append the missing bytes and try
 * again. Consumed bytes stay in the list until Clear, which resets the contents and the read
 * position together.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class ByteListTests
{
    private static ByteList Of(string bytes)
    {
        var list = new ByteList();
        list.WriteBytes(Hex.Parse(bytes));
        return list;
    }

    /// <summary>
    /// Numbers are written low byte first: 16909060 is 0x01020304 and comes out as 04 03 02 01.
    /// WriteUTF puts a two-byte count of characters in front of the UTF-8 bytes, so "é" has count 1
    /// and two bytes. The range form takes a start and an end position: 2 to 5 copies indexes 2, 3
    /// and 4, and a start past the end copies nothing.
    /// </summary>
    public static TheoryData<string, Action<ByteList>, string> Vectors() => new()
    {
        { "byte", l => l.WriteByte(0xAB), "AB" },
        { "bool", l => l.WriteBool(true), "01" },
        { "short", l => l.WriteShort(-2), "FE FF" },
        { "ushort", l => l.WriteUShort(0x1170), "70 11" },
        { "int", l => l.WriteInt(1), "01 00 00 00" },
        { "uint", l => l.WriteUInt(16909060), "04 03 02 01" },
        { "int64", l => l.WriteInt64(-1), "FF FF FF FF FF FF FF FF" },
        { "uint64", l => l.WriteUInt64(1), "01 00 00 00 00 00 00 00" },
        { "float", l => l.WriteFloat(1f), "00 00 80 3F" },
        { "double", l => l.WriteDouble(1.0), "00 00 00 00 00 00 F0 3F" },
        { "cell", l => l.WriteCell(5), "05 00 00 00" },
        { "utf abc", l => l.WriteUTF("abc"), "03 00 61 62 63" },
        { "utf é", l => l.WriteUTF("é"), "01 00 C3 A9" },
        { "range", l => l.WriteBytes(Hex.Parse("10 11 12 13 14 15"), 2, 5), "12 13 14" },
        { "empty range", l => l.WriteBytes(Hex.Parse("10 11 12 13 14 15"), 5, 2), "" },
        { "list", l => l.WriteBytes(new List<byte> { 1, 2 }), "01 02" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Writes_append_the_wire_forms(string name, Action<ByteList> write, string expected)
    {
        var list = new ByteList();
        write(list);
        Assert.Equal(expected, Hex.Of(list.ToArray()));
        Assert.Equal(Hex.Parse(expected).Length, list.Length);
    }

    [Fact]
    public void Reads_consume_from_the_front()
    {
        var list = Of("05 F0 FF FF 02 01 02 00 C3 A9 FE FF FF FF");
        // ReadCell takes two bytes and keeps the low twelve bits: 05 F0 is 0xF005 and gives 5, FF
        // FF gives 4095.
        Assert.Equal(5, list.ReadCell());
        Assert.Equal(4095, list.ReadCell());
        // The byte here is 02, and it reads as false, so being nonzero is not enough for true.
        Assert.False(list.ReadBool());
        Assert.True(list.ReadBool());
        // The count of 2 covers two bytes, and each becomes one character of its own, with no
        // UTF-8 decoding.
        Assert.Equal("\u00C3\u00A9", list.ReadUTF());
        Assert.Equal(-2, list.ReadInt());
        // Length still counts the consumed bytes: 4 for the cells, 2 for the bools, 4 for the
        // string and 4 for the int.
        Assert.Equal(14, list.Length);

        list = Of("FF 7F 00 80 FF FF FF FF 00 00 00 00 00 00 F0 3F");
        Assert.Equal(-1, list.ReadSByte());
        Assert.Equal(0x7F, list.ReadByte());
        Assert.Equal(32768, list.ReadUShort());
        Assert.Equal(uint.MaxValue, list.ReadUInt());
        Assert.Equal(1.0, list.ReadDouble());
    }

    [Fact]
    public void A_failed_read_consumes_nothing_so_later_bytes_stay_readable()
    {
        var list = new ByteList();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => list.ReadByte());
        Assert.StartsWith("Index was out of range. Must be non-negative and less than the size of the collection.", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.ReadByte());

        list.WriteBytes(Hex.Parse("01 02 03"));
        // Three bytes are too few for an int. They must all stay unread, so that the fourth
        // completes 0x04030201.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.ReadInt());
        list.WriteByte(0x04);
        Assert.Equal(0x04030201, list.ReadInt());

        list = Of("03 00 61");
        // The count of 3 has been read by the time the text turns out short, so the failure has to
        // give the count back as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.ReadUTF());
        list.WriteBytes(Hex.Parse("62 63"));
        Assert.Equal("abc", list.ReadUTF());
    }

    [Fact]
    public void Range_writes_use_an_end_position_and_keep_a_partial_append()
    {
        var list = new ByteList();
        // The end position 8 lies past the six source bytes. Indexes 4 and 5 are appended one at a
        // time before index 6 fails, and they stay.
        Assert.Throws<IndexOutOfRangeException>(() => list.WriteBytes(Hex.Parse("10 11 12 13 14 15"), 4, 8));
        Assert.Equal("14 15", Hex.Of(list.ToArray()));
        Assert.Throws<IndexOutOfRangeException>(() => list.WriteBytes(Hex.Parse("10 11"), -1, 2));
        Assert.Equal("14 15", Hex.Of(list.ToArray()));
        // With start equal to end the source is never touched, so even null passes. The next call
        // does reach for an element.
        list.WriteBytes(null!, 3, 3);
        Assert.Throws<NullReferenceException>(() => list.WriteBytes(null!, 0, 1));
        Assert.Throws<ArgumentNullException>(() => list.WriteBytes((byte[])null!));
        Assert.Throws<ArgumentNullException>(() => list.WriteBytes((List<byte>)null!));
    }

    [Fact]
    public void Utf_strings_refuse_what_the_count_cannot_hold()
    {
        var list = new ByteList();
        // 65535 is the largest count two bytes can hold, and with the count itself the list has
        // 65537 bytes. One more character is refused before anything is written.
        list.WriteUTF(new string('a', 65535));
        Assert.Equal(65537, list.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.WriteUTF(new string('a', 65536)));
        Assert.Equal(65537, list.Length);
        Assert.Throws<NullReferenceException>(() => list.WriteUTF(null!));
    }

    [Fact]
    public void Text_forms_and_clear()
    {
        Assert.Equal("0aff", Of("0A FF").ToString());
        Assert.Equal("", new ByteList().ToString());

        var list = Of("01 02 03 04");
        list.ReadByte();
        list.ReadShort();
        // ToArray returns the three consumed bytes too, not just the unread rest.
        Assert.Equal("01 02 03 04", Hex.Of(list.ToArray()));
        list.Clear();
        Assert.Equal(0, list.Length);
        list.WriteBytes(Hex.Parse("01 00"));
        // Reads 1 only if Clear also rewound the read position, which stood at 3.
        Assert.Equal(1, list.ReadShort());
    }
}
