/*
 * Tests EndianBinaryReader, which decodes numbers, strings and characters from the byte array held
 * by its Stream. All reads share that stream's position, so every test sets up the bytes and then
 * checks the values together with where the cursor ends up. Fixed-width reads fail without moving,
 * but strings and 7-bit integers are read in steps and keep the steps already done. Character
 * reads also carry decoder state from one call to the next until Clear.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class EndianBinaryReaderTests
{
    /// <summary>
    /// A new reader has a stream but no data, so the array is assigned first and the start position
    /// after it.
    /// </summary>
    private static EndianBinaryReader Over(string bytes, int position = 0)
    {
        var r = new EndianBinaryReader();
        r.Stream!.Data = Hex.Parse(bytes);
        r.position = position;
        return r;
    }

    [Fact]
    public void Typed_reads_consume_their_width()
    {
        var r = Over("01 00 FF FF FF FF");
        Assert.Equal(1, r.readShort());
        Assert.Equal(-1, r.readInt());
        // The length is that of the whole array, not of what is left to read.
        Assert.Equal(6, r.length);
        Assert.Equal(6, r.position);

        r = Over("FF 80 02 00 00 80 3F 00 00 00 00 00 00 F0 3F FE FF FF FF FF FF FF FF");
        Assert.Equal(255, r.readUnsignedByte());
        // Rewinding reads the same FF twice: 255 as an unsigned byte, -1 as a signed one.
        r.position = 0;
        Assert.Equal(-1, r.readByte());
        Assert.Equal(-128, r.readByte());
        Assert.True(r.readBoolean());
        Assert.Equal(1f, r.readFloat());
        Assert.Equal(1.0, r.ReadDouble());
        Assert.Equal(-2L, r.ReadInt64());
    }

    [Fact]
    public void Strings_skip_an_unchecked_terminator()
    {
        // Two bytes of count, three of text and one terminator: 2 + 3 + 1 = 6.
        var r = Over("03 00 61 62 63 00");
        Assert.Equal("abc", r.readString());
        Assert.Equal(6, r.position);

        r = Over("03 00 61 62 63");
        Assert.Throws<OutOfMemoryException>(() => r.readString());
        // The count and text were consumed before the missing terminator was noticed, so the
        // position stays at 5 and does not return to 0.
        Assert.Equal(5, r.position);

        r = Over("05 00 61 62");
        Assert.Throws<OutOfMemoryException>(() => r.readString());
        // Only the two count bytes are consumed, because five bytes of text do not fit in the two
        // that remain.
        Assert.Equal(2, r.position);

        // The count is in bytes: C3 A9 decodes to é, and the stray FF becomes the replacement
        // character. The terminator is 7E here and is skipped all the same.
        Assert.Equal("é\uFFFD", Over("03 00 C3 A9 FF 7E").readString());
    }

    [Theory]
    [InlineData("AC 02", 300)]
    [InlineData("7F", 127)]
    [InlineData("80 01", 128)]
    [InlineData("FF FF FF FF 0F", -1)]
    [InlineData("FF FF FF FF 07", int.MaxValue)]
    public void Seven_bit_integers(string bytes, int expected)
    {
        // Each byte carries seven bits, lowest group first, and its top bit says that more follow.
        // AC 02 is 0x2C + (2 << 7) = 44 + 256 = 300. Five bytes can fill all 32 bits, which is how
        // -1 appears.
        Assert.Equal(expected, Over(bytes).Read7BitEncodedInt());
    }

    [Fact]
    public void Seven_bit_errors()
    {
        var r = Over("FF FF FF FF FF 01");
        var e = Assert.Throws<IOException>(() => r.Read7BitEncodedInt());
        Assert.Equal("Invalid 7-bit encoded integer in stream.", e.Message);
        // The fifth byte still asks for more, so the read gives up there and leaves the sixth
        // untouched.
        Assert.Equal(5, r.position);

        Assert.Equal("Invalid 7-bit encoded integer in stream.",
            Assert.Throws<IOException>(() => Over("80 80 80 80 80").ReadBigEndian7BitEncodedInt()).Message);

        r = Over("80");
        // Running out of data in the middle of a number is an index error, not the IOException for
        // a bad encoding, and the byte already read stays consumed.
        Assert.Throws<IndexOutOfRangeException>(() => r.Read7BitEncodedInt());
        Assert.Equal(1, r.position);
    }

    [Fact]
    public void Big_endian_seven_bit_puts_the_first_group_highest()
    {
        // (2 << 7) + 0x2C = 300, the same value the low-first form writes as AC 02.
        Assert.Equal(300, Over("82 2C").ReadBigEndian7BitEncodedInt());
    }

    [Fact]
    public void A_short_read_names_the_data_length_the_position_and_the_width_and_moves_nothing()
    {
        var r = Over("00 00 01 02 03", 2);
        var e = Assert.Throws<OutOfMemoryException>(() => r.readInt());
        Assert.Equal("ByteArrayStream 内存最大值:5 当前值：2 增加值:4", e.Message);
        Assert.Equal(2, r.position);
    }

    [Fact]
    public void ReadNumber_reuses_its_own_array()
    {
        var r = Over("01 01 01 01 01 01 01 01 02 02 02 02 02 02 02 02");
        byte[] first = r.readNumber();
        byte[] second = r.readNumber();
        // The array belongs to the reader and the next call overwrites it, so a caller that keeps
        // a number must copy it.
        Assert.Same(first, second);
        Assert.All(second, b => Assert.Equal(2, b));
    }

    [Fact]
    public void Byte_reads_check_their_arguments_and_counts_before_allocating()
    {
        var r = Over("01 02 03 04");
        Assert.Equal(new byte[] { 1, 2 }, r.ReadBytes(2));
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => r.ReadBytes(-1)).ParamName);
        // The request is measured against the two bytes left, so it fails before an array of that
        // size is allocated.
        Assert.Throws<OutOfMemoryException>(() => r.ReadBytes(int.MaxValue));
        Assert.Throws<OutOfMemoryException>(() => r.ReadBytesOrThrow(int.MaxValue));
        Assert.Equal(2, r.position);
        Assert.Equal(new byte[] { 3 }, r.ReadBytesOrThrow(1));

        var target = new byte[4];
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => r.Read((byte[])null!, 0, 1)).ParamName);
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => r.Read(target, -1, 1)).ParamName);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => r.Read(target, 0, -1)).ParamName);
        // Index 3 plus 2 bytes would end at 5 in an array of four.
        Assert.Equal("Not enough space in buffer for specified number of bytes starting at specified index",
            Assert.Throws<ArgumentException>(() => r.Read(target, 3, 2)).Message);
        Assert.Equal(1, r.Read(target, 3, 1));
        Assert.Equal(4, target[3]);
    }

    [Fact]
    public void Character_reads_decode_utf8_across_passes()
    {
        var r = Over("C3 A9 61");
        // C3 alone yields no character, so a second byte is pulled in before 233, the code of é,
        // is returned.
        Assert.Equal(233, r.Read());
        Assert.Equal(2, r.position);
        Assert.Equal('a', r.Read());
        // The end of the data throws. There is no -1 as in the framework's own readers.
        Assert.Throws<OutOfMemoryException>(() => r.Read());

        r = Over("61 C3 A9 62 E2 82 AC");
        var chars = new char[6];
        // Four characters take 1 + 2 + 1 + 3 = 7 bytes. Four bytes alone would yield only three
        // characters, so reading has to go on until the count is met.
        Assert.Equal(4, r.Read(chars, 1, 4));
        Assert.Equal("aéb€", new string(chars, 1, 4));

        var four = new char[4];
        // The reader is at its end here, yet asking for no characters returns 0 without an
        // exception.
        Assert.Equal(0, r.Read(four, 0, 0));
        Assert.Equal("Not enough space in buffer for specified number of characters starting at specified index",
            Assert.Throws<ArgumentException>(() => r.Read(four, 2, 3)).Message);
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => r.Read((char[])null!, 0, 1)).ParamName);
    }

    [Fact]
    public void Long_character_reads_use_a_larger_area()
    {
        // 41 characters but 42 bytes: a pass of 41 bytes would cut é in half, and its second byte
        // has to be fetched separately.
        string text = new string('x', 40) + "é";
        var r = new EndianBinaryReader();
        r.Stream!.Data = System.Text.Encoding.UTF8.GetBytes(text);
        var chars = new char[41];
        Assert.Equal(41, r.Read(chars, 0, 41));
        Assert.Equal(text, new string(chars));
    }

    [Fact]
    public void Clear_forgets_a_half_decoded_character()
    {
        // A lone lead byte leaves the decoder waiting; the next message must not inherit it.
        var r = Over("C3");
        Assert.Throws<OutOfMemoryException>(() => r.Read());
        // Clear has to rewind as well as reset the decoder, since the new data has just one byte,
        // at index 0.
        r.Clear();
        r.Stream!.Data = Hex.Parse("61");
        Assert.Equal('a', r.Read());
    }

    [Fact]
    public void No_data_and_disposal()
    {
        Assert.Throws<NullReferenceException>(() => new EndianBinaryReader().readInt());

        var r = Over("01 02");
        r.Dispose();
        r.Dispose();
        Assert.Equal("EndianBinaryReader", Assert.Throws<ObjectDisposedException>(() => r.readShort()).ObjectName);
        Assert.Throws<ObjectDisposedException>(() => r.Read7BitEncodedInt());
        Assert.Throws<ObjectDisposedException>(() => r.ReadBytes(1));
        Assert.Null(r.Stream);
        // Reads notice the disposal and name the reader, whereas Clear and position go straight to
        // the stream, which is null by now.
        Assert.Throws<NullReferenceException>(() => r.Clear());
        Assert.Throws<NullReferenceException>(() => r.position);
    }
}
