using System.Collections.Concurrent;

namespace Orvek.Engine.Content;

/// <summary>
/// Turns stored bytes into asset objects by kind. Layers above (drawing, scenes) replace a kind's factory to
/// hand out their own types, without the content system knowing them.
/// </summary>
public static class AssetFactories
{
    private static readonly ConcurrentDictionary<string, Func<AssetData, object>> Factories = new(StringComparer.Ordinal)
    {
        ["text"] = d => new TextAsset(d.Name, d.Bytes),
        ["bytes"] = d => new TextAsset(d.Name, d.Bytes),
        ["texture"] = d => new ImageAsset(d.Name, d.Bytes, Extension(d.Path)),
        ["audio"] = d => new AudioAsset(d.Name, d.Bytes, Extension(d.Path)),
        ["template"] = d => new TemplateAsset(d.Name, d.Bytes),
        ["shader"] = d => new ShaderAsset(d.Name, d.Bytes),
        ["data"] = d => Templates.AuthoredDataReader.Read(d.Name, d.Bytes),
        ["model"] = d => Models.GltfReader.Read(d.Bytes, d.Name),
    };

    public static void Register(string type, Func<AssetData, object> factory) => Factories[type] = factory;

    internal static object Create(AssetData data) =>
        Factories.TryGetValue(data.Type, out var factory)
            ? factory(data)
            : throw new InvalidDataException($"no factory for assets of kind \"{data.Type}\"");

    internal static string NameOf(string path)
    {
        var file = path[(path.LastIndexOf('/') + 1)..];
        var dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file;
    }

    private static string Extension(string path) => Path.GetExtension(path).TrimStart('.').ToLowerInvariant();
}
