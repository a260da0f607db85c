/*
 * Draws raw integers from a generator the caller supplies and keeps no state.
 */
using System.Buffers.Binary;

namespace OrvekTS;

/// <summary>The raw integer draws of <see cref="RandomHelper"/> on any generator.</summary>
public static class RandomEx
{
    public static int RandInt32(Random random) => random.Next();

    /// <summary>
    /// Next() is never negative, so the top bit stays clear.
    /// </summary>
    public static uint RandUInt32(Random random) => (uint)random.Next();

    public static long RandInt64(Random random)
    {
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        // Eight random bytes reach the full 64-bit range, negatives included.
        return BinaryPrimitives.ReadInt64LittleEndian(bytes);
    }

    public static ulong RandUInt64(Random random)
    {
        Span<byte> bytes = stackalloc byte[8];
        random.NextBytes(bytes);
        return BinaryPrimitives.ReadUInt64LittleEndian(bytes);
    }
}
