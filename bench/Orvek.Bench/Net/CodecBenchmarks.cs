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
    private const int Rounds = 35; // 29 bytes a round: 1015 bytes

    private readonly byte[] raw = new byte[1024];
    private EndianBinaryWriter writer = null!;
    private EndianBinaryReader reader = null!;

    [GlobalSetup]
    public void Setup()
    {
        writer = ReferencePool.Acquire<EndianBinaryWriter>();
        reader = ReferencePool.Acquire<EndianBinaryReader>();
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
            span[at++] = 0xAC;
            span[at++] = 0x02;
        }
        long sum = 0;
        at = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += BinaryPrimitives.ReadInt32LittleEndian(span[at..]); at += 4;
            sum += BinaryPrimitives.ReadInt16LittleEndian(span[at..]); at += 2;
            sum += BinaryPrimitives.ReadInt64LittleEndian(span[at..]); at += 8;
            sum += (long)BinaryPrimitives.ReadDoubleLittleEndian(span[at..]); at += 8;
            sum += span[at++];
            sum += (long)BinaryPrimitives.ReadSingleLittleEndian(span[at..]); at += 4;
            int seven = span[at++] & 0x7F;
            sum += seven | (span[at++] << 7);
        }
        return sum;
    }

    [Benchmark]
    public long WriterAndReader()
    {
        writer.Clear();
        for (int i = 0; i < Rounds; i++)
        {
            writer.writeInt(i);
            writer.writeShort((short)i);
            writer.writeInt64(i * 1000L);
            writer.writeDouble(i * 0.5);
            writer.writeByte((byte)i);
            writer.writeFloat(i * 0.25f);
            writer.Write7BitEncodedInt(300);
        }
        reader.Stream!.Data = writer.ToArray();
        reader.Clear();
        long sum = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += reader.readInt();
            sum += reader.readShort();
            sum += reader.ReadInt64();
            sum += (long)reader.ReadDouble();
            sum += reader.readUnsignedByte();
            sum += (long)reader.readFloat();
            sum += reader.Read7BitEncodedInt();
        }
        return sum;
    }
}
