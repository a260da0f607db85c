/*
 * Writes values with EndianBinaryWriter and reads them back with EndianBinaryReader through the
 * reader's Stream.Data. The bytes carry no type marks, so the reads must follow the order and
 * width of the writes.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class WriterReaderRoundTripTests
{
    [Fact]
    public void Every_form_the_writer_produces_reads_back_in_order()
    {
        var w = new EndianBinaryWriter();
        w.writeBool(true);
        w.writeByte(200);
        w.writeSByte(-100);
        w.writeShort(short.MinValue);
        w.writeUnsignedShort(ushort.MaxValue);
        w.writeInt(int.MinValue);
        w.writeUnsignedInt(uint.MaxValue);
        w.writeInt64(long.MinValue);
        w.writeNumber(ulong.MaxValue - 1);
        w.writeFloat(-3.25f);
        w.Write(float.NaN);
        w.writeDouble(Math.PI);
        w.Write(-12345.6789m);
        w.writeInts([7, -7]);
        w.writeString("héllo, 世界");
        w.writeString("");
        w.Write7BitEncodedInt(0);
        w.Write7BitEncodedInt(int.MaxValue);
        w.Write('€');
        w.Write(new byte[] { 0xDE, 0xAD });

        var r = new EndianBinaryReader();
        r.Stream!.Data = w.ToArray();
        Assert.True(r.readBoolean());
        // The names do not pair up: writeByte is read by readUnsignedByte, while readByte is
        // signed and matches writeSByte.
        Assert.Equal(200, r.readUnsignedByte());
        Assert.Equal(-100, r.readByte());
        Assert.Equal(short.MinValue, r.readShort());
        Assert.Equal(ushort.MaxValue, r.readUnsignedShort());
        Assert.Equal(int.MinValue, r.readInt());
        Assert.Equal(uint.MaxValue, r.readUnsignedInt());
        Assert.Equal(long.MinValue, r.ReadInt64());
        Assert.Equal(ulong.MaxValue - 1, r.ReadUInt64());
        Assert.Equal(-3.25f, r.ReadSingle());
        Assert.True(float.IsNaN(r.readFloat()));
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal(-12345.6789m, r.ReadDecimal());
        // writeInts stores no count, so its two values are read as plain ints.
        Assert.Equal(7, r.readInt());
        Assert.Equal(-7, r.readInt());
        Assert.Equal("héllo, 世界", r.readString());
        Assert.Equal("", r.readString());
        Assert.Equal(0, r.Read7BitEncodedInt());
        Assert.Equal(int.MaxValue, r.Read7BitEncodedInt());
        Assert.Equal('€', r.Read());
        // A raw byte array has no length in front either, so the reader must know to ask for 2.
        Assert.Equal(new byte[] { 0xDE, 0xAD }, r.ReadBytes(2));
        // Ending exactly at the written length shows that no read took too few or too many bytes.
        Assert.Equal((int)w.Length, r.position);
    }

    /// <summary>
    /// Reuses one writer and one reader for three rounds. Bytes or a position left over from an
    /// earlier round would make the next string or number read wrong.
    /// </summary>
    [Fact]
    public void A_pooled_cycle_leaves_no_state_behind()
    {
        var w = new EndianBinaryWriter();
        var r = new EndianBinaryReader();
        for (int round = 0; round < 3; round++)
        {
            w.writeString("m" + round);
            w.writeInt(round);
            r.Stream!.Data = w.ToArray();
            Assert.Equal("m" + round, r.readString());
            Assert.Equal(round, r.readInt());
            w.Clear();
            r.Clear();
        }
    }
}
