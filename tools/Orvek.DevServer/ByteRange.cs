/*
 * Turns a Range header into inclusive byte offsets, or null when the caller should send
 * everything; the file's length is not known here, so the caller must check against it.
 */
using System.Globalization;

namespace Orvek.DevServer;

/// <summary>A single "bytes=a-b" or "bytes=a-" range; other forms are answered with the whole file.</summary>
internal readonly record struct ByteRange(long From, long? To)
{
    public static ByteRange? Parse(string? header)
    {
        if (string.IsNullOrEmpty(header) || !header.StartsWith("bytes=", StringComparison.Ordinal)) return null;
        var value = header["bytes=".Length..];
        if (value.Contains(',')) return null;
        var dash = value.IndexOf('-');
        // A leading dash, as in the suffix form "bytes=-500", gives null.
        if (dash <= 0) return null;
        // NumberStyles.None admits digits alone: no sign, no spaces.
        if (!long.TryParse(value[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from)) return null;
        var rest = value[(dash + 1)..];
        if (rest.Length == 0) return new ByteRange(from, null);
        return long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var to) && to >= from ? new ByteRange(from, to) : null;
    }
}
