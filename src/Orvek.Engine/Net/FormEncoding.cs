/*
 * Turns text into UTF-8 bytes and escapes them one at a time, so a character outside ASCII becomes
 * several escapes.
 */
using System.Text;

namespace Orvek.Engine.Net;

/// <summary>Percent-encoding of form bodies: unreserved bytes stay, everything else becomes %xx in lower case.</summary>
public static class FormEncoding
{
    public static byte[] Encode(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        // An escape takes three bytes, so this capacity covers the worst case without regrowing.
        var encoded = new List<byte>(utf8.Length * 3);
        foreach (byte b in utf8)
        {
            if (IsKept(b))
            {
                encoded.Add(b);
                continue;
            }
            // High half first: a space (0x20) gives %20, and é (0xC3 0xA9) gives %c3%a9.
            encoded.Add((byte)'%');
            encoded.Add(HexDigit(b >> 4));
            encoded.Add(HexDigit(b & 0xF));
        }
        return encoded.ToArray();
    }

    private static bool IsKept(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'(' or (byte)')' or (byte)'*' or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~';

    private static byte HexDigit(int value) => (byte)"0123456789abcdef"[value];
}
