/*
 * Checks that writers and readers take the static LittleEndianBitConverter.Converter when they are
 * built and keep it after the static is set back. The objects are created while a replacement is
 * installed, then used for a round trip through known bytes.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class ReplacedConverterTests
{
    /// <summary>
    /// Overrides nothing, so the bytes stay the same and just the instance tells the two converters
    /// apart.
    /// </summary>
    private sealed class SameOrder : LittleEndianBitConverter;

    [Fact]
    public void Buffers_built_after_the_converter_is_replaced_take_the_replacement()
    {
        LittleEndianBitConverter original = LittleEndianBitConverter.Converter;
        var replacement = new SameOrder();
        EndianBinaryWriter w;
        EndianBinaryReader r;
        ByteList list;
        LittleEndianBitConverter.Converter = replacement;
        try
        {
            w = new EndianBinaryWriter();
            r = new EndianBinaryReader();
            list = new ByteList();
        }
        finally
        {
            // The converter is shared static state, so it is restored even if a constructor
            // throws.
            LittleEndianBitConverter.Converter = original;
        }
        Assert.Same(replacement, w.BitConverter);
        Assert.Same(replacement, r.BitConverter);

        w.writeShort(-2);
        w.writeInt(16909060);
        w.writeNumber(ulong.MaxValue);
        w.writeDouble(1.0);
        w.writeBool(true);
        w.Write7BitEncodedInt(300);
        // 16909060 is 0x01020304, stored low byte first. The 7-bit form of 300 is its low seven
        // bits, 44, with the continuation bit (AC), then 300 / 128 = 2.
        Assert.Equal("FE FF 04 03 02 01 FF FF FF FF FF FF FF FF 00 00 00 00 00 00 F0 3F 01 AC 02",
            Hex.Of(w.ToArray().AsSpan(0, (int)w.Length)));
        r.Stream!.Data = w.ToArray();
        Assert.Equal(-2, r.readShort());
        Assert.Equal(16909060, r.readInt());
        Assert.Equal(ulong.MaxValue, r.ReadUInt64());
        Assert.Equal(1.0, r.ReadDouble());
        Assert.True(r.readBoolean());
        Assert.Equal(300, r.Read7BitEncodedInt());
        Assert.Throws<OutOfMemoryException>(() => { r.position = 1023; r.readShort(); });
        // The failed read must not move the position.
        Assert.Equal(1023, r.position);

        list.WriteInt(1);
        Assert.Equal(1, list.ReadInt());
    }
}
