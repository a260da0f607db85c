/*
 * Converts text to and from form encoding by way of its UTF-8 bytes. Encode turns each byte into
 * one or three ASCII characters, while Decode gathers bytes from the whole input before turning
 * them back into text. Neither keeps state between calls.
 */
using System.Text;

namespace Orvek.Client.Host;

/// <summary>Form encoding of URL components: space is "+", a few marks stay, every other UTF-8 byte is "%XX".</summary>
internal static class FormUrl
{
    private const string Hex = "0123456789ABCDEF";

    public static string Encode(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }

        // Enough for ASCII text, where a character becomes at most "%XX"; other text may need
        // more, and the builder then grows.
        var builder = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == ' ')
            {
                builder.Append('+');
            }
            else if (IsKept(b))
            {
                builder.Append((char)b);
            }
            else
            {
                // High half first: byte 0xE9 gives "%E9". A literal "+" also comes here as "%2B",
                // so Decode cannot take it for a space.
                builder.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            }
        }

        return builder.ToString();
    }

    /// <summary>The reverse; a "%" without two hexadecimal digits after it is kept as it is.</summary>
    public static string Decode(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }

        // Bytes are collected first because one character may span several escapes: "%C3%A9" is a
        // single "é".
        var bytes = new List<byte>(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '+')
            {
                bytes.Add((byte)' ');
            }
            else if (c == '%' && i + 2 < text.Length && HexValue(text[i + 1]) >= 0 && HexValue(text[i + 2]) >= 0)
            {
                bytes.Add((byte)((HexValue(text[i + 1]) << 4) | HexValue(text[i + 2])));
                // Skips the two digits; the loop's own step passes the "%".
                i += 2;
            }
            else if (char.IsSurrogatePair(text, i))
            {
                // Both halves of a surrogate pair must be encoded together, since either alone
                // would become a replacement character. The result is four bytes, which fills the
                // buffer.
                var n = Encoding.UTF8.GetBytes(text.AsSpan(i, 2), utf8);
                bytes.AddRange(utf8[..n].ToArray());
                i++;
            }
            else
            {
                var n = Encoding.UTF8.GetBytes(text.AsSpan(i, 1), utf8);
                bytes.AddRange(utf8[..n].ToArray());
            }
        }

        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static bool IsKept(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'-' or (byte)'_' or (byte)'.' or (byte)'!' or (byte)'*' or (byte)'(' or (byte)')';

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
