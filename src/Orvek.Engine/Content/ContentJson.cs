using System.Text.Json.Serialization;

namespace Orvek.Engine.Content;

/// <summary>The content formats' JSON readers and writers, generated at build time (no reflection at start-up).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PackageManifest))]
internal sealed partial class ContentJson : JsonSerializerContext
{
}
