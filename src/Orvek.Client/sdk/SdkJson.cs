using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orvek.Client.Sdk;

/// <summary>JSON in and out of the SDK bridge.</summary>
internal static class SdkJson
{
    /// <summary>What a nested object or array becomes in a dictionary of texts.</summary>
    internal const string NestedPlaceholder = "[nested]";

    // Compact, with Chinese left readable; quotation marks, reverse solidi and control
    // characters are still escaped, so the text stays one valid JSON value.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    internal static string Write(Action<Utf8JsonWriter> writeBody)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writeBody(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The top-level members of a JSON object as texts. Null or empty text gives null, the JSON
    /// literal null an empty dictionary; a member whose value is null is kept with null.
    /// </summary>
    internal static Dictionary<string, string?>? ToTextDictionary(string? jsonText)
    {
        return ReadObject(jsonText, AsText);
    }

    /// <summary>The top-level members of a JSON object with their values as parsed.</summary>
    internal static Dictionary<string, object?>? ToValueDictionary(string? jsonText)
    {
        return ReadObject(jsonText, AsValue);
    }

    private static Dictionary<string, T>? ReadObject<T>(string? jsonText, Func<JsonElement, T> convert)
    {
        if (string.IsNullOrEmpty(jsonText))
            return null;

        using var document = JsonDocument.Parse(jsonText);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
            return new Dictionary<string, T>();
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"The JSON text is not an object but {root.ValueKind}.");

        var result = new Dictionary<string, T>();
        foreach (var member in root.EnumerateObject())
            result.Add(member.Name, convert(member.Value));
        return result;
    }

    private static string? AsText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Number => NumberText(value),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        JsonValueKind.Null => null,
        _ => NestedPlaceholder,
    };

    private static string NumberText(JsonElement value)
    {
        if (value.TryGetInt64(out var whole))
            return whole.ToString(CultureInfo.InvariantCulture);
        if (value.TryGetDouble(out var real) && double.IsFinite(real))
            return real.ToString("R", CultureInfo.InvariantCulture);
        return value.GetRawText();
    }

    /// <summary>
    /// A JSON number as scripts should read it: an integer that fits 32 bits as a plain number, a longer integer whole
    /// (a 64-bit or bigger integer, which scripts read as a big integer), anything else as a double.
    /// </summary>
    private static object NumberValue(JsonElement value)
    {
        if (value.TryGetInt32(out var small))
            return small;
        var raw = value.GetRawText();
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
        {
            var whole = BigInteger.Parse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            return whole >= long.MinValue && whole <= long.MaxValue ? (long)whole : whole;
        }
        return value.GetDouble();
    }

    private static object? AsValue(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString();
            case JsonValueKind.Number:
                return NumberValue(value);
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Object:
                var members = new Dictionary<string, object?>();
                foreach (var member in value.EnumerateObject())
                    members.Add(member.Name, AsValue(member.Value));
                return members;
            case JsonValueKind.Array:
                var items = new object?[value.GetArrayLength()];
                var i = 0;
                foreach (var item in value.EnumerateArray())
                    items[i++] = AsValue(item);
                return items;
            default:
                return null;
        }
    }
}
