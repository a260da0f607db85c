using System.Runtime.CompilerServices;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>Instantiation straight from a loaded template asset; each asset is read once and its reading kept with it.</summary>
public static class SceneTemplates
{
    private static readonly ConditionalWeakTable<TemplateAsset, SceneTemplate> Read = new();

    /// <summary>The checked template of an asset; a bad asset raises <see cref="TemplateFormatException"/> on every call.</summary>
    public static SceneTemplate Of(TemplateAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (Read.TryGetValue(asset, out var template)) return template;
        template = TemplateReader.Read(asset.Json, asset.Name);
        Read.AddOrUpdate(asset, template);
        return template;
    }

    public static SceneObject Instantiate(TemplateAsset asset, Transform? parent = null, Func<string, ITexture?>? textures = null, Func<string, Models.ModelAsset?>? models = null) =>
        Of(asset).Instantiate(parent, textures, models);
}
