using System.Text.Json.Serialization;
using Orvek.Engine.Content;

namespace Orvek.ContentBuilder;

/// <summary>What content.json says of one folder and everything below it.</summary>
public sealed class FolderRule
{
    [JsonPropertyName("tags")] public List<string> Tags { get; set; } = [];

    /// <summary>Storage of the bundles made from this folder; the build's default when absent.</summary>
    [JsonPropertyName("storage")] [JsonConverter(typeof(JsonStringEnumConverter<BundleStorage>))]
    public BundleStorage? Storage { get; set; }

    /// <summary>"path" (the default): the path below the content folder; "name": the file name alone; "stem": the file name without its type suffix.</summary>
    [JsonPropertyName("address")] public string? Address { get; set; }

    /// <summary>Ship this folder's bundles inside the application.</summary>
    [JsonPropertyName("builtin")] public bool Builtin { get; set; }
}
