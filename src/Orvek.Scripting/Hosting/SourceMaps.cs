using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// Source maps of modules, made visible to the debugger: a map beside the module in the content is inlined as
/// a data URL (the debugger cannot fetch files of the content), and either kind is shifted by the loader's
/// header on the module's first line, so DevTools shows the original sources at the right places.
/// </summary>
internal static partial class SourceMaps
{
    private const string DataPrefix = "data:";
    private const string Base64Marker = ";base64,";
    private const string Base64Digits = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

    /// <summary>The URL of the module's last source-map comment, or null.</summary>
    public static string? Reference(string text)
    {
        var matches = Comment().Matches(text);
        return matches.Count == 0 ? null : matches[^1].Groups["url"].Value;
    }

    /// <summary>
    /// The module text with its map (the one beside it, else its own inline one) shifted by
    /// <paramref name="shift"/> columns on the first line and appended as the last, winning comment.
    /// </summary>
    public static string Inline(string text, string? besideMap, int shift)
    {
        var map = besideMap ?? InlineMap(Reference(text));
        if (map is null || !TryRead(map, out var root))
            return text;
        // An inline map that needs no shift is already where the debugger looks.
        var json = Shift(root, shift) ? root.ToJsonString() : besideMap;
        return json is null ? text : text + "\n//# sourceMappingURL=data:application/json;charset=utf-8;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
    }

    private static bool TryRead(string map, out JsonObject root)
    {
        try
        {
            root = JsonNode.Parse(map) as JsonObject ?? new JsonObject();
            return root.Count > 0;
        }
        catch (System.Text.Json.JsonException)
        {
            root = new JsonObject();
            return false;
        }
    }

    private static string? InlineMap(string? url)
    {
        if (url is null || !url.StartsWith(DataPrefix, StringComparison.Ordinal))
            return null;
        var marker = url.IndexOf(Base64Marker, StringComparison.Ordinal);
        try
        {
            return marker < 0
                ? Uri.UnescapeDataString(url[(url.IndexOf(',') + 1)..])
                : Encoding.UTF8.GetString(Convert.FromBase64String(url[(marker + Base64Marker.Length)..]));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Moves the first segment of the first generated line right; false when there is nothing to move.</summary>
    private static bool Shift(JsonObject root, int shift)
    {
        // Index maps (with sections) are left as they are; their first line is rarely code.
        if (root["mappings"] is not JsonValue value || !value.TryGetValue<string>(out var mappings)
            || mappings.Length == 0 || mappings[0] == ';' || mappings[0] == ',')
            return false;
        // Columns are relative within a line, so moving the line's first segment moves all of them.
        var end = 0;
        if (DecodeVlq(mappings, ref end) is not { } column)
            return false;
        root["mappings"] = EncodeVlq(column + shift) + mappings[end..];
        return true;
    }

    private static int? DecodeVlq(string text, ref int position)
    {
        int value = 0, bits = 0;
        while (position < text.Length)
        {
            var digit = Base64Digits.IndexOf(text[position++]);
            if (digit < 0)
                return null;
            value |= (digit & 31) << bits;
            bits += 5;
            if ((digit & 32) == 0)
                return (value & 1) == 1 ? -(value >> 1) : value >> 1;
        }
        return null;
    }

    private static string EncodeVlq(int value)
    {
        var rest = value < 0 ? (-value << 1) | 1 : value << 1;
        var text = new StringBuilder();
        do
        {
            var digit = rest & 31;
            rest >>= 5;
            if (rest > 0)
                digit |= 32;
            text.Append(Base64Digits[digit]);
        }
        while (rest > 0);
        return text.ToString();
    }

    [GeneratedRegex(@"^[ \t]*//[#@][ \t]*sourceMappingURL=(?<url>\S+)[ \t]*\r?$", RegexOptions.Multiline)]
    private static partial Regex Comment();
}
