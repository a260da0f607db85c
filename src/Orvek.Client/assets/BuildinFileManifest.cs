using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>The list of bundle files built into the application, as the content build writes it ("BuildinFileManifest").</summary>
public sealed class BuildinFileManifest
{
    public const string AssetName = "BuildinFileManifest";

    public List<string> BuildinFiles { get; set; } = [];

    /// <summary>The list in a built-in resources folder, or null when the folder has none.</summary>
    public static BuildinFileManifest? Load(string? resourcesFolder)
    {
        if (resourcesFolder is null) return null;
        var path = Path.Combine(resourcesFolder, AssetName + ".json");
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(path), BuildinFileManifestJson.Default.BuildinFileManifest);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

[JsonSerializable(typeof(BuildinFileManifest))]
internal sealed partial class BuildinFileManifestJson : JsonSerializerContext
{
}
