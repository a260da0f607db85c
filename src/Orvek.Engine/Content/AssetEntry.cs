using System.Text.Json.Serialization;

namespace Orvek.Engine.Content;

/// <summary>One asset of a manifest: the key it is loaded by, its entry in the bundle and its kind.</summary>
public sealed class AssetEntry
{
    [JsonPropertyName("address")] public string Address { get; set; } = "";

    /// <summary>The entry name inside the bundle archive.</summary>
    [JsonPropertyName("path")] public string Path { get; set; } = "";

    /// <summary>"text", "bytes", "texture", "audio", "template", "data" or a kind a factory was registered for.</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = "";

    [JsonPropertyName("bundle")] public string Bundle { get; set; } = "";

    [JsonPropertyName("tags")] public List<string> Tags { get; set; } = [];
}
