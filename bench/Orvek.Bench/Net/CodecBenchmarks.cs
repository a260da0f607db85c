/*
 * Encodes and decodes the same message in two ways, once by hand on a byte array and once through
 * the pooled writer and reader. Both benchmarks return the sum of the decoded fields, which keeps
 * the work alive and lets Setup compare the two sides before anything is measured. The order and
 * width of the fields must stay the same in all four loops.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using OrvekTS;

namespace Orvek.Bench.Net;

/// <summary>
/// One 1 KiB message of mixed numeric fields, encoded and decoded with a pooled writer and reader,
/// against the same fields through BinaryPrimitives on a span.
/// </summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    private const int Rounds = 35; // 28 or 29 bytes a round: 1014 bytes

    /// <summary>
    /// Leaves 10 bytes spare. A 36th round would need 1043 bytes and throw at the end of the span.
    /// </summary>
    private readonly byte[] raw = new byte[1024];
    /// <summary>
    /// Taken from the pool once in Setup and reused by each call, then given back in Cleanup.
    /// </summary>
    private EndianBinaryWriter writer = null!;
    private EndianBinaryReader reader = null!;

    [GlobalSetup]
    public void Setup()
    {
        writer = ReferencePool.Acquire<EndianBinaryWriter>();
        reader = ReferencePool.Acquire<EndianBinaryReader>();
        // Both sides must do the same work: the same bytes on the wire and the same values back.
        long expected = BinaryPrimitivesOnSpan();
        long actual = WriterAndReader();
        // Equal sums alone could hide a different layout, so the bytes are compared too. With 35
        // rounds each side should return 775,710.
        if (expected != actual || !raw.AsSpan(0, (int)writer.Length).SequenceEqual(writer.ToArray().AsSpan(0, (int)writer.Length)))
        {
            throw new InvalidOperationException("the two sides of the codec benchmark disagree");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ReferencePool.Release(writer);
        ReferencePool.Release(reader);
    }

    [Benchmark(Baseline = true)]
    public long BinaryPrimitivesOnSpan()
    {
        Span<byte> span = raw;
        int at = 0;
        for (int i = 0; i < Rounds; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], i); at += 4;
            BinaryPrimitives.WriteInt16LittleEndian(span[at..], (short)i); at += 2;
            BinaryPrimitives.WriteInt64LittleEndian(span[at..], i * 1000L); at += 8;
            BinaryPrimitives.WriteDoubleLittleEndian(span[at..], i * 0.5); at += 8;
            span[at++] = (byte)i;
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], i * 0.25f); at += 4;
            // Seven bits per byte, low bits first, with the top bit set while more follow. In
            // round 1, 300 is written as AC 02; round 0 needs one byte, the others two.
            uint seven = (uint)(i * 300);
            while (seven >= 0x80)
            {
                span[at++] = (byte)(seven | 0x80);
                seven >>= 7;
            }
            span[at++] = (byte)seven;
        }
        long sum = 0;
        at = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += BinaryPrimitives.ReadInt32LittleEndian(span[at..]); at += 4;
            sum += BinaryPrimitives.ReadInt16LittleEndian(span[at..]); at += 2;
            sum += BinaryPrimitives.ReadInt64LittleEndian(span[at..]); at += 8;
            // Each fraction is cut off before adding, so 1.5 counts as 1. The other side casts in
            // the same place, or the sums would differ.
            sum += (long)BinaryPrimitives.ReadDoubleLittleEndian(span[at..]); at += 8;
            sum += span[at++];
            sum += (long)BinaryPrimitives.ReadSingleLittleEndian(span[at..]); at += 4;
            // Reverses the seven-bit encoding: AC 02 gives 0x2C + (2 << 7) = 44 + 256 = 300.
            int seven = 0;
            for (int shift = 0; ; shift += 7)
            {
                // An int takes at most five bytes, at shifts 0 to 28, so a sixth is rejected.
                if (shift == 35)
                {
                    throw new InvalidDataException();
                }
                byte b = span[at++];
                seven |= (b & 0x7F) << shift;
                if (b < 0x80)
                {
                    break;
                }
            }
            sum += seven;
        }
        return sum;
    }

    [Benchmark]
    public long WriterAndReader()
    {
        // Locals, as the baseline keeps its span in one.
        EndianBinaryWriter writer = this.writer;
        EndianBinaryReader reader = this.reader;
        // The writer is the same instance in each call, so the last message is cleared before a
        // new one is written.
        writer.Clear();
        for (int i = 0; i < Rounds; i++)
        {
            writer.writeInt(i);
            writer.writeShort((short)i);
            writer.writeInt64(i * 1000L);
            writer.writeDouble(i * 0.5);
            writer.writeByte((byte)i);
            writer.writeFloat(i * 0.25f);
            writer.Write7BitEncodedInt(i * 300);
        }
        // The reader gets the bytes just written, so this hand-over is part of the measured time.
        // The baseline reads its array in place.
        reader.Stream!.Data = writer.ToArray();
        reader.Clear();
        long sum = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += reader.readInt();
            sum += reader.readShort();
            // The reads follow the order of the writes above, as the message carries no field
            // tags.
            sum += reader.ReadInt64();
            sum += (long)reader.ReadDouble();
            sum += reader.readUnsignedByte();
            sum += (long)reader.readFloat();
            sum += reader.Read7BitEncodedInt();
        }
        return sum;
    }
}
