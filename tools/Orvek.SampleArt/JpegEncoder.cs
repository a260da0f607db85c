/*
 * Turns RGB pixels into a complete JPEG file in memory. Encode scales the quantisation tables,
 * writes the headers, then walks the picture in 16 x 16 units, each giving four luminance blocks
 * and one block for each chroma component. Block transforms, quantises and Huffman codes one 8 x 8
 * block into the BitWriter that all blocks share. The block order, table numbers and sampling
 * factors in the headers must agree with what Encode emits, or a decoder misreads the stream. The
 * static tables are only read after initialisation, so separate calls share no changing state.
 */
namespace Orvek.SampleArt;

/// <summary>
/// Writes RGB pictures as baseline JPEG (JFIF, YCbCr with 2x2 chroma subsampling, Huffman coded
/// with the usual luminance tables for all three components). Enough for the sample's map pictures;
/// it makes no progressive, arithmetic or restart-marker files.
/// </summary>
public static class JpegEncoder
{
    /// <summary>
    /// Entry i is the natural index (row * 8 + column) of the i-th coefficient in file order:
    /// ZigZag[2] = 8 is row 1, column 0.
    /// </summary>
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21,
        28, 35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61,
        54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// Divisors in natural order, larger towards the high frequencies, where loss shows less.
    /// Quality 50 uses them unchanged.
    /// </summary>
    private static readonly byte[] LumaQuant =
    [
        16, 11, 10, 16, 24, 40, 51, 61, 12, 12, 14, 19, 26, 58, 60, 55, 14, 13, 16, 24, 40, 57, 69, 56, 14, 17, 22, 29, 51,
        87, 80, 62, 18, 22, 37, 56, 68, 109, 103, 77, 24, 35, 55, 64, 81, 104, 113, 92, 49, 64, 78, 87, 103, 121, 120, 101,
        72, 92, 95, 98, 112, 100, 103, 99,
    ];

    private static readonly byte[] ChromaQuant =
    [
        17, 18, 24, 47, 99, 99, 99, 99, 18, 21, 26, 66, 99, 99, 99, 99, 24, 26, 56, 99, 99, 99, 99, 99, 47, 66, 99, 99, 99,
        99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99, 99,
        99, 99, 99, 99, 99, 99,
    ];

    /// <summary>
    /// Entry n counts the codes of n + 1 bits. The counts add up to 12, the length of DcValues, and
    /// must keep doing so.
    /// </summary>
    private static readonly byte[] DcBits = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
    private static readonly byte[] DcValues = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    private static readonly byte[] AcBits = [0, 2, 1, 3, 3, 2, 4, 3, 5, 5, 4, 4, 0, 0, 1, 0x7d];

    /// <summary>
    /// The high four bits are the number of zeros skipped, the low four the bit size of the value
    /// after them. 0x00 ends a block and 0xF0 stands for sixteen zeros. The order is by code length
    /// and belongs to AcBits, whose counts add up to these 162 entries.
    /// </summary>
    private static readonly byte[] AcValues =
    [
        0x01, 0x02, 0x03, 0x00, 0x04, 0x11, 0x05, 0x12, 0x21, 0x31, 0x41, 0x06, 0x13, 0x51, 0x61, 0x07,
        0x22, 0x71, 0x14, 0x32, 0x81, 0x91, 0xa1, 0x08, 0x23, 0x42, 0xb1, 0xc1, 0x15, 0x52, 0xd1, 0xf0,
        0x24, 0x33, 0x62, 0x72, 0x82, 0x09, 0x0a, 0x16, 0x17, 0x18, 0x19, 0x1a, 0x25, 0x26, 0x27, 0x28,
        0x29, 0x2a, 0x34, 0x35, 0x36, 0x37, 0x38, 0x39, 0x3a, 0x43, 0x44, 0x45, 0x46, 0x47, 0x48, 0x49,
        0x4a, 0x53, 0x54, 0x55, 0x56, 0x57, 0x58, 0x59, 0x5a, 0x63, 0x64, 0x65, 0x66, 0x67, 0x68, 0x69,
        0x6a, 0x73, 0x74, 0x75, 0x76, 0x77, 0x78, 0x79, 0x7a, 0x83, 0x84, 0x85, 0x86, 0x87, 0x88, 0x89,
        0x8a, 0x92, 0x93, 0x94, 0x95, 0x96, 0x97, 0x98, 0x99, 0x9a, 0xa2, 0xa3, 0xa4, 0xa5, 0xa6, 0xa7,
        0xa8, 0xa9, 0xaa, 0xb2, 0xb3, 0xb4, 0xb5, 0xb6, 0xb7, 0xb8, 0xb9, 0xba, 0xc2, 0xc3, 0xc4, 0xc5,
        0xc6, 0xc7, 0xc8, 0xc9, 0xca, 0xd2, 0xd3, 0xd4, 0xd5, 0xd6, 0xd7, 0xd8, 0xd9, 0xda, 0xe1, 0xe2,
        0xe3, 0xe4, 0xe5, 0xe6, 0xe7, 0xe8, 0xe9, 0xea, 0xf1, 0xf2, 0xf3, 0xf4, 0xf5, 0xf6, 0xf7, 0xf8,
        0xf9, 0xfa,
    ];

    // cos((2x + 1) u pi / 16) scaled by C(u) / 2, for the separable forward transform.
    private static readonly float[] Basis = MakeBasis();
    /// <summary>
    /// Static initialisers run in textual order, so the code tables must stay below the arrays they
    /// are made from.
    /// </summary>
    private static readonly (ushort Code, byte Length)[] DcCodes = Codes(DcBits, DcValues);
    private static readonly (ushort Code, byte Length)[] AcCodes = Codes(AcBits, AcValues);

    /// <summary>Encodes <paramref name="rgb"/> (3 bytes a pixel, rows top first) at a quality of 1 to 100.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb, int quality = 85)
    {
        // The header stores each dimension in 16 bits, hence the limit of 65535.
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, 65535);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(height, 65535);
        if (rgb.Length < width * height * 3) throw new ArgumentException("fewer pixels than the size says", nameof(rgb));
        // Also keeps zero away from the division in Scaled.
        quality = Math.Clamp(quality, 1, 100);
        var luma = Scaled(LumaQuant, quality);
        var chroma = Scaled(ChromaQuant, quality);

        var output = new MemoryStream(width * height / 4 + 1024);
        WriteHeaders(output, width, height, luma, chroma);
        var bits = new BitWriter(output);
        var y = new float[4][];
        for (var i = 0; i < 4; i++) y[i] = new float[64];
        var cb = new float[64];
        var cr = new float[64];
        var coefficients = new float[64];
        // Each component's DC value is coded as the difference from its previous block, so these
        // carry over from unit to unit and start at zero.
        int dcY = 0, dcCb = 0, dcCr = 0;
        for (var my = 0; my < height; my += 16)
        {
            for (var mx = 0; mx < width; mx += 16)
            {
                // The chroma samples are sums and must start from zero; the luminance samples are
                // all overwritten and need no clearing.
                Array.Clear(cb);
                Array.Clear(cr);
                for (var py = 0; py < 16; py++)
                {
                    // Units that reach over the edge repeat the last row and column. At a width of
                    // 17, the second unit takes column 16 for all its sixteen columns.
                    var sy = Math.Min(my + py, height - 1);
                    for (var px = 0; px < 16; px++)
                    {
                        var sx = Math.Min(mx + px, width - 1);
                        var at = (sy * width + sx) * 3;
                        float r = rgb[at], g = rgb[at + 1], b = rgb[at + 2];
                        // Picks one of the four blocks, left to right and then down: py = 9, px =
                        // 3 falls in block 2, at sample 1 * 8 + 3 = 11.
                        var block = (py >> 3) * 2 + (px >> 3);
                        y[block][(py & 7) * 8 + (px & 7)] = 0.299f * r + 0.587f * g + 0.114f * b - 128f;
                        var c = (py >> 1) * 8 + (px >> 1);
                        // Four pixels share one chroma sample, so each adds a quarter. The usual
                        // offset of 128 is left out because the level shift would subtract it
                        // again.
                        cb[c] += 0.25f * (-0.168736f * r - 0.331264f * g + 0.5f * b);
                        cr[c] += 0.25f * (0.5f * r - 0.418688f * g - 0.081312f * b);
                    }
                }

                // The order Y, Y, Y, Y, Cb, Cr follows from the sampling factors in the frame
                // header.
                for (var i = 0; i < 4; i++) dcY = Block(bits, y[i], coefficients, luma, dcY);
                dcCb = Block(bits, cb, coefficients, chroma, dcCb);
                dcCr = Block(bits, cr, coefficients, chroma, dcCr);
            }
        }

        // The leftover bits must be out before the end marker, which goes straight to the stream
        // and starts on a whole byte.
        bits.Flush();
        output.WriteByte(0xFF);
        output.WriteByte(0xD9);
        return output.ToArray();
    }

    /// <summary>
    /// Returns the quantised DC value for the caller to pass in with the component's next block.
    /// After 10, a 7 gives the difference -3: size 2, sent as the bits 00.
    /// </summary>
    private static int Block(BitWriter bits, float[] samples, float[] coefficients, byte[] quant, int previousDc)
    {
        Forward(samples, coefficients);
        Span<int> q = stackalloc int[64];
        for (var i = 0; i < 64; i++)
        {
            var natural = ZigZag[i];
            // The divisors are already in zig-zag order and take i, while the coefficients are
            // still in natural order.
            q[i] = (int)MathF.Round(coefficients[natural] / quant[i]);
        }

        var diff = q[0] - previousDc;
        var size = Magnitude(diff);
        bits.Write(DcCodes[size]);
        if (size > 0) bits.Write(Amplitude(diff, size), size);

        var run = 0;
        for (var i = 1; i < 64; i++)
        {
            if (q[i] == 0)
            {
                run++;
                continue;
            }

            // A symbol holds a run of at most 15. Twenty zeros before a 5 give 0xF0 once, then
            // 0x43 (run 4, size 3) and the bits 101. Zeros at the block's end never get here.
            while (run > 15)
            {
                bits.Write(AcCodes[0xF0]);
                run -= 16;
            }

            var s = Magnitude(q[i]);
            bits.Write(AcCodes[(run << 4) | s]);
            bits.Write(Amplitude(q[i], s), s);
            run = 0;
        }

        // One symbol covers all the trailing zeros; a block whose last coefficient is not zero has
        // none.
        if (run > 0) bits.Write(AcCodes[0x00]);
        return q[0];
    }

    /// <summary>
    /// Transforms the rows, then the columns of that result, which takes 1024 multiplications
    /// instead of 4096. A flat block of 100 gives 800 in result[0] and, but for rounding, zero
    /// elsewhere.
    /// </summary>
    private static void Forward(float[] samples, float[] result)
    {
        Span<float> rows = stackalloc float[64];
        for (var y = 0; y < 8; y++)
        {
            for (var u = 0; u < 8; u++)
            {
                var sum = 0f;
                for (var x = 0; x < 8; x++) sum += Basis[u * 8 + x] * samples[y * 8 + x];
                rows[y * 8 + u] = sum;
            }
        }

        for (var u = 0; u < 8; u++)
        {
            for (var v = 0; v < 8; v++)
            {
                var sum = 0f;
                for (var y = 0; y < 8; y++) sum += Basis[v * 8 + y] * rows[y * 8 + u];
                result[v * 8 + u] = sum;
            }
        }
    }

    /// <summary>
    /// The number of bits in the absolute value: 0 gives 0, 1 gives 1, and both 5 and -5 give 3.
    /// </summary>
    private static int Magnitude(int value)
    {
        var v = Math.Abs(value);
        var size = 0;
        while (v > 0)
        {
            size++;
            v >>= 1;
        }

        return size;
    }

    // Negative values are sent as the one's complement of their magnitude in `size` bits.
    private static int Amplitude(int value, int size) => value >= 0 ? value : value + (1 << size) - 1;

    private static byte[] Scaled(byte[] table, int quality)
    {
        // Quality 50 gives 100 percent, 25 gives 200 and 85 gives 30, where the first luminance
        // divisor becomes (16 * 30 + 50) / 100 = 5. Quality 100 gives 0, and the clamp below lifts
        // every divisor to 1.
        var scale = quality < 50 ? 5000 / quality : 200 - quality * 2;
        var result = new byte[64];
        for (var i = 0; i < 64; i++)
        {
            // The tables above are in natural order; the file and the quantisation go in zig-zag order.
            result[i] = (byte)Math.Clamp((table[ZigZag[i]] * scale + 50) / 100, 1, 255);
        }

        return result;
    }

    private static float[] MakeBasis()
    {
        var basis = new float[64];
        for (var u = 0; u < 8; u++)
        {
            // The smaller factor for u = 0 makes the rows orthonormal, as the inverse transform in
            // a decoder expects.
            var c = u == 0 ? MathF.Sqrt(0.5f) : 1f;
            for (var x = 0; x < 8; x++) basis[u * 8 + x] = 0.5f * c * MathF.Cos((2 * x + 1) * u * MathF.PI / 16f);
        }

        return basis;
    }

    /// <summary>
    /// Assigns consecutive codes within a length and doubles the next code for each further bit.
    /// For DcBits, value 0 gets 00, values 1 to 5 get 010 to 110, and value 6 gets 1110. The result
    /// is indexed by symbol; unlisted symbols keep length 0.
    /// </summary>
    private static (ushort, byte)[] Codes(byte[] bits, byte[] values)
    {
        var codes = new (ushort, byte)[256];
        var code = 0;
        var k = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var i = 0; i < bits[length - 1]; i++) codes[values[k++]] = ((ushort)code++, (byte)length);
            code <<= 1;
        }

        return codes;
    }

    private static void WriteHeaders(Stream output, int width, int height, byte[] luma, byte[] chroma)
    {
        void Bytes(params byte[] b) => output.Write(b);
        void Segment(byte marker, byte[] body)
        {
            // The length counts its own two bytes but not the marker.
            Bytes(0xFF, marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2));
            output.Write(body);
        }

        Bytes(0xFF, 0xD8);
        Segment(0xE0, [(byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        Segment(0xDB, [0, .. luma, 1, .. chroma]);
        // Height comes before width. Each component then has its number, sampling factors and
        // quantisation table: 0x22 gives luminance 2 x 2 blocks a unit, 0x11 gives chroma one.
        Segment(0xC0,
        [
            8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3,
            1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1,
        ]);
        // 0x00 and 0x10 announce DC table 0 and AC table 0, the only ones, so the scan header
        // names them for all three components.
        Segment(0xC4, [0x00, .. DcBits, .. DcValues, 0x10, .. AcBits, .. AcValues]);
        // Must be the last segment, because the coded data follows it directly.
        Segment(0xDA, [3, 1, 0x00, 2, 0x00, 3, 0x00, 0, 63, 0]);
    }

    private sealed class BitWriter(Stream output)
    {
        /// <summary>
        /// Only the low `count` bits are still to be written; older ones are shifted out at the
        /// top. At most 7 wait between calls, so 16 more fit easily.
        /// </summary>
        private uint buffer;
        private int count;

        public void Write((ushort Code, byte Length) code) => Write(code.Code, code.Length);

        public void Write(int value, int length)
        {
            buffer = (buffer << length) | ((uint)value & ((1u << length) - 1));
            count += length;
            while (count >= 8)
            {
                var b = (byte)(buffer >> (count - 8));
                output.WriteByte(b);
                // A zero after 0xFF tells the decoder that this is data and not a marker. The
                // headers bypass this writer and are not stuffed.
                if (b == 0xFF) output.WriteByte(0);
                count -= 8;
            }
        }

        // The last byte is padded with one bits, as the format asks.
        public void Flush()
        {
            // With 3 bits waiting it adds 11111; on a byte boundary it adds nothing.
            if (count > 0) Write((1 << (8 - count)) - 1, 8 - count);
        }
    }
}
