using System.Text.Json.Nodes;

namespace Orvek.ContentBuilder;

/// <summary>
/// A ".gltf" names its buffers and pictures by relative URI; inside a bundle nothing can follow
/// those, so the builder stores the ".gltf" with every such file written into it as a data URI.
/// A file that is missing or lies outside the content folder fails the build.
/// </summary>
public static class GltfPacking
{
    public static byte[] Pack(string sourceFolder, string relativePath)
    {
        var path = Path.Combine(sourceFolder, relativePath);
        var json = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject ?? throw new InvalidDataException(relativePath + ": not a glTF JSON object");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var root = Path.GetFullPath(sourceFolder) + Path.DirectorySeparatorChar;
        foreach (var (list, fallbackMime) in new[] { ("buffers", "application/octet-stream"), ("images", "") })
        {
            if (json[list] is not JsonArray entries) continue;
            foreach (var entry in entries.OfType<JsonObject>())
            {
                if (entry["uri"]?.GetValue<string>() is not { } uri || uri.StartsWith("data:", StringComparison.Ordinal)) continue;
                var file = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(uri)));
                if (!file.StartsWith(root, StringComparison.Ordinal)) throw new InvalidDataException(relativePath + ": \"" + uri + "\" lies outside the content folder");
                if (!File.Exists(file)) throw new FileNotFoundException(relativePath + ": the file \"" + uri + "\" it names is missing", file);
                var mime = fallbackMime.Length > 0 ? fallbackMime
                    : entry["mimeType"]?.GetValue<string>() ?? (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg");
                entry["uri"] = "data:" + mime + ";base64," + Convert.ToBase64String(File.ReadAllBytes(file));
            }
        }

        return System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
    }
}
