using System.Text.Json.Serialization;

namespace Orvek.Engine.Content;

/// <summary>One bundle of a manifest: its file, how to check it and how it is stored.</summary>
public sealed class BundleEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";

    [JsonPropertyName("fileName")] public string FileName { get; set; } = "";

    [JsonPropertyName("size")] public long Size { get; set; }

    /// <summary>Lower-case hexadecimal SHA-256 of the stored file.</summary>
    [JsonPropertyName("sha256")] public string Sha256 { get; set; } = "";

    [JsonPropertyName("tags")] public List<string> Tags { get; set; } = [];

    [JsonPropertyName("storage")] [JsonConverter(typeof(JsonStringEnumConverter<BundleStorage>))]
    public BundleStorage Storage { get; set; }

    public bool HasTag(string tag) => Tags.Contains(tag, StringComparer.Ordinal);

    public bool HasAnyTag(IEnumerable<string> tags) => tags.Any(HasTag);
}
