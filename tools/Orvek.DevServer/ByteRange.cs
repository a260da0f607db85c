using System.Globalization;

namespace Orvek.DevServer;

/// <summary>A single "bytes=a-b" or "bytes=a-" range; other forms are answered with the whole file.</summary>
internal readonly record struct ByteRange(long From, long? To)
{
    public static ByteRange? Parse(string? header)
    {
        if (string.IsNullOrEmpty(header) || !header.StartsWith("bytes=", StringComparison.Ordinal)) return null;
        var spec = header["bytes=".Length..];
        if (spec.Contains(',')) return null;
        var dash = spec.IndexOf('-');
        if (dash <= 0) return null;
        if (!long.TryParse(spec[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from)) return null;
        var rest = spec[(dash + 1)..];
        if (rest.Length == 0) return new ByteRange(from, null);
        return long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var to) && to >= from ? new ByteRange(from, to) : null;
    }
}
