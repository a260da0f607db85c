/*
 * Checks the frame format that Packet.Pack writes and ByteBuffer.Unpack reads. A frame starts with
 * a little-endian 16-bit header holding the id times 4 plus a kind from 0 to 3, and the kind is
 * the number of length bytes between header and payload. Make builds packets with a predictable
 * payload, which the tests pack, push into a buffer and compare after unpacking. Unpack either
 * returns one whole frame and moves past it, or throws and leaves the bytes for a later try.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Net;

public class PacketTests
{
    /// <summary>
    /// Payload byte i is i * 7 modulo 256, so byte 37 is 259 - 256 = 3, and a payload read one byte
    /// too early or late fails the comparison.
    /// </summary>
    private static Packet Make(int id, int payloadLength)
    {
        var p = new Packet(id);
        p.WriteBytes(Enumerable.Range(0, payloadLength).Select(i => (byte)(i * 7)).ToArray());
        return p;
    }

    /// <summary>
    /// Id 2 with 300 bytes gives the header 2 * 4 + 2 = 0x0A and the length 0x012C as 2C 01. A
    /// three-byte length puts its high byte first and the low 16 bits after it in little-endian
    /// order: 70000 is 0x011170, written 01 70 11. The rows at 255/256 and 65535/65536 sit where
    /// the kind changes.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "14 00")]
    [InlineData(1, 2, "05 00 02")]
    [InlineData(16383, 0, "FC FF")]
    [InlineData(2, 255, "09 00 FF")]
    [InlineData(2, 256, "0A 00 00 01")]
    [InlineData(2, 300, "0A 00 2C 01")]
    [InlineData(2, 65535, "0A 00 FF FF")]
    [InlineData(2, 65536, "0B 00 01 00 00")]
    [InlineData(2, 70000, "0B 00 01 70 11")]
    public void Pack_writes_header_and_length_by_kind_and_unpack_returns_the_same(int id, int length, string prefix)
    {
        var packet = Make(id, length);
        byte[] frame = packet.Pack().ToArray();
        byte[] head = Hex.Parse(prefix);
        Assert.Equal(prefix, Hex.Of(frame.AsSpan(0, head.Length)));
        Assert.Equal(packet.ToArray(), frame.AsSpan(head.Length).ToArray());

        var back = new ByteBuffer(frame).Unpack();
        Assert.Equal(id, back.ID);
        Assert.Equal(packet.ToArray(), back.ToArray());
        // Packing must not add the header to the packet itself, so its length still counts the
        // payload alone.
        Assert.Equal(length, packet.Length);
    }

    [Fact]
    public void The_documented_small_frame()
    {
        var p = new Packet(1);
        p.WriteBytes(Hex.Parse("0A 0B"));
        Assert.Equal("05 00 02 0A 0B", Hex.Of(p.Pack().ToArray()));
        var back = new ByteBuffer(Hex.Parse("05 00 02 0A 0B")).Unpack();
        Assert.Equal(1, back.ID);
        Assert.Equal(0x0A, back.ReadByte());
        Assert.Equal(0x0B, back.ReadByte());
    }

    /// <summary>
    /// Unpack goes by the kind in the header, not by the one Pack would choose for that length.
    /// </summary>
    [Theory]
    [InlineData("09 00 05 01 02 03 04 05", 5)] // kind 1
    [InlineData("0A 00 05 00 01 02 03 04 05", 5)] // kind 2 with a short length
    [InlineData("05 00 00", 0)] // kind 1 with length 0
    public void Unpack_takes_any_kind_with_the_length_it_announces(string frame, int length)
    {
        var p = new ByteBuffer(Hex.Parse(frame)).Unpack();
        Assert.Equal(length, p.Length);
    }

    [Fact]
    public void Frames_unpack_in_order_and_a_third_unpack_fails()
    {
        var buffer = new ByteBuffer();
        foreach (var frame in new[] { Make(3, 4).Pack(), Make(4, 0).Pack() })
        {
            byte[] bytes = frame.ToArray();
            buffer.Push(bytes, 0, bytes.Length);
        }
        Assert.Equal(3, buffer.Unpack().ID);
        Assert.Equal(4, buffer.Unpack().ID);
        // The second frame was just its two header bytes, so nothing is left to read here.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Unpack());
    }

    [Fact]
    public void A_frame_that_is_not_all_there_is_left_whole_for_later()
    {
        var buffer = new ByteBuffer(Hex.Parse("05 00 03 0A 0B"));
        // Three payload bytes are announced and two are present. Unless the failed call leaves
        // header and length unread, the retry would start in the middle of the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Unpack());
        buffer.WriteByte(0x0C);
        var p = buffer.Unpack();
        Assert.Equal("0A 0B 0C", Hex.Of(p.ToArray()));
    }

    /// <summary>
    /// Property over random frame streams: cut anywhere, the buffer yields exactly the frames that are
    /// whole, and pushing the rest yields the remaining frames unchanged.
    /// </summary>
    [Fact]
    public void Every_prefix_of_a_frame_stream_unpacks_whole_frames_only()
    {
        var random = new Random(20260);
        int[] lengths = [0, 1, 2, 255, 256, 300, 65535, 65536, 70000];
        for (int trial = 0; trial < 60; trial++)
        {
            // About one packet in four takes a length from the list, the rest 0 to 39 bytes.
            // Without ToList, a second enumeration would draw new random ids and lengths.
            var packets = Enumerable.Range(0, random.Next(1, 5))
                .Select(_ => Make(random.Next(0, 16384), random.Next(4) == 0 ? lengths[random.Next(lengths.Length)] : random.Next(0, 40)))
                .ToList();
            var frames = packets.Select(p => p.Pack().ToArray()).ToList();
            byte[] stream = frames.SelectMany(f => f).ToArray();
            int cut = random.Next(0, stream.Length + 1);

            var buffer = new ByteBuffer(stream, 0, cut);
            var got = new List<Packet>();
            while (true)
            {
                try
                {
                    got.Add(buffer.Unpack());
                }
                catch (ArgumentOutOfRangeException)
                {
                    break;
                }
            }
            int whole = 0;
            // Counts the frames that end at or before the cut. With frames of 2 and 8 bytes and a
            // cut at 7, the first fits and 2 + 8 exceeds 7, so whole is 1.
            for (int sum = 0; whole < frames.Count && sum + frames[whole].Length <= cut; whole++)
            {
                sum += frames[whole].Length;
            }
            Assert.Equal(whole, got.Count);

            // Push takes start and end offsets, not a count, so this appends everything from the
            // cut onwards.
            buffer.Push(stream, cut, stream.Length);
            while (got.Count < packets.Count)
            {
                got.Add(buffer.Unpack());
            }
            for (int i = 0; i < packets.Count; i++)
            {
                Assert.Equal(packets[i].ID, got[i].ID);
                Assert.Equal(packets[i].ToArray(), got[i].ToArray());
            }
            Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Unpack());
        }
    }

    /// <summary>
    /// The id shares 16 bits with the two kind bits, which leaves 0 to 16383. A refused assignment
    /// keeps the old id.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(16384)]
    public void Ids_outside_fourteen_bits_are_refused(int id)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Packet(id));
        var p = new Packet(0);
        Assert.Throws<ArgumentOutOfRangeException>(() => p.ID = id);
        Assert.Equal(0, p.ID);
    }

    /// <summary>
    /// Three length bytes reach 16777215, so that payload still packs, with 2 + 3 bytes in front.
    /// WriteByte accepts one byte more; the refusal comes from Pack.
    /// </summary>
    [Fact]
    public void Payloads_without_a_frame_form_are_refused()
    {
        var p = new Packet(1);
        p.WriteBytes(new byte[16777215]);
        Assert.Equal(16777215 + 5, p.Pack().Length);
        p.WriteByte(0);
        Assert.Throws<InvalidOperationException>(() => p.Pack());
    }

    [Fact]
    public void Buffer_constructors_copy_their_source()
    {
        byte[] data = Hex.Parse("10 11 12 13 14 15");
        Assert.Equal("12 13 14", Hex.Of(new ByteBuffer(data, 2, 5).ToArray()));
        var whole = new ByteBuffer(data);
        data[0] = 0;
        Assert.Equal(0x10, whole.ReadByte());
        Assert.Equal(2, new ByteBuffer(new List<byte> { 1, 2 }).Length);
        var pushed = new ByteBuffer();
        pushed.Push(data, 2, 5);
        Assert.Equal("12 13 14", Hex.Of(pushed.ToArray()));
        Assert.Throws<ArgumentNullException>(() => new ByteBuffer((byte[])null!));
    }
}
