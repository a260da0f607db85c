/*
 * Moves 2-, 4- and 8-byte unsigned integers to and from memory, swapping bytes only where the
 * machine itself is big-endian, so the stored order is the same on both. No method checks bounds:
 * the caller must ensure the value's full width lies at the reference, or neighbouring memory is
 * read or overwritten without an exception.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Orvek.Client.Net;

/// <summary>Unaligned little-endian loads and stores at a reference already range-checked by the stream.</summary>
internal static class LittleEndianBytes
{
    /// <summary>
    /// The argument's static type picks the overload and so the number of bytes written: a byte
    /// widens to ushort and takes two. 0x1234 is stored as 34 12.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(ref byte at, ushort value) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(ref byte at, uint value) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(ref byte at, ulong value) =>
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort ReadUInt16(ref byte at)
    {
        // The value may start at an odd offset, where an ordinary ushort load can fault on some
        // processors.
        ushort value = Unsafe.ReadUnaligned<ushort>(ref at);
        return BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint ReadUInt32(ref byte at)
    {
        uint value = Unsafe.ReadUnaligned<uint>(ref at);
        return BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ReadUInt64(ref byte at)
    {
        ulong value = Unsafe.ReadUnaligned<ulong>(ref at);
        // On a big-endian machine the bytes 01 00 00 00 00 00 00 00 load as 0x0100000000000000,
        // and the swap turns that into 1.
        return BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value);
    }
}
