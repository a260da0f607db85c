/*
 * Turns RGBA bytes into a complete PNG held in memory. Encode puts a filter byte before each row,
 * wraps the rows in a zlib stream closed by an Adler-32 sum, then has Chunk frame the header, the
 * data and the end mark in that order. The pixel array must hold at least width * height * 4
 * bytes, top row first; a shorter one makes the row copy throw.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orvek.ModelMaker;

/// <summary>Writes small RGBA pictures as PNG with stored (uncompressed) deflate blocks: no codec needed.</summary>
public static class TinyPng
{
    private static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * width * 4, width * 4);
        }

        var scanlines = raw.ToArray();
        var z = new MemoryStream();
        z.WriteByte(0x78);
        z.WriteByte(0x01);
        // A stored block's length field has 16 bits, so 65535 bytes is the most one can carry:
        // 70000 bytes become blocks of 65535 and 4465, and only the second is flagged as last.
        // Testing at == 0 gives empty input one empty final block.
        for (var at = 0; at < scanlines.Length || at == 0; at += 65535)
        {
            var length = Math.Min(65535, scanlines.Length - at);
            z.WriteByte((byte)(at + length >= scanlines.Length ? 1 : 0));
            z.WriteByte((byte)length);
            z.WriteByte((byte)(length >> 8));
            // The length is repeated with its bits inverted, low byte first again; inflaters
            // reject a block where the two disagree.
            z.WriteByte((byte)~length);
            z.WriteByte((byte)(~length >> 8));
            z.Write(scanlines, at, length);
            if (scanlines.Length == 0) break;
        }

        uint a = 1, b = 0;
        foreach (var x in scanlines)
        {
            a = (a + x) % 65521;
            // Reducing at each step keeps both sums below 65521, so each fits its 16-bit half when
            // packed below.
            b = (b + a) % 65521;
        }

        var adler = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, (b << 16) | a);
        z.Write(adler);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var x in typed) crc = CrcTable[(crc ^ x) & 0xFF] ^ (crc >> 8);
        var sum = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, ~crc);
        png.Write(sum);
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }
}
