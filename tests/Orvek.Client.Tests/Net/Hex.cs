/*
 * Converts between byte arrays and upper-case hex pairs separated by blanks, where dropping empty
 * entries makes an empty text parse to an empty array.
 */
namespace Orvek.Client.Tests.Net;

/// <summary>Byte vectors written as "04 03 02 01" in the tables.</summary>
internal static class Hex
{
    public static byte[] Parse(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToByte(h, 16)).ToArray();

    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).Chunk2();

    private static string Chunk2(this string hex) =>
        string.Join(' ', Enumerable.Range(0, hex.Length / 2).Select(i => hex.Substring(i * 2, 2)));
}
