using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orvek.Client.Host;

/// <summary>The body of a statistics event: compact JSON with "event_id", "deviceId" and "channel", in that order.</summary>
public static class StatisticsBody
{
    private static readonly JsonWriterOptions Options = new()
    {
        // The body never lands inside HTML; keep the text readable and escape only what JSON needs.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    public static string Create(string eventId, string? deviceId, string? channel)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Options))
        {
            writer.WriteStartObject();
            writer.WriteString("event_id", eventId);
            writer.WriteString("deviceId", deviceId ?? "");
            writer.WriteString("channel", channel ?? "");
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
