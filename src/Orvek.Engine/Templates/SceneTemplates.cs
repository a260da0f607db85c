using System.Runtime.CompilerServices;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>
/// Instantiation straight from a loaded template asset; each asset is read once and its reading
/// kept with it. A template that came from the content knows the service that loads its pictures
/// and models, and instances made here without resolvers of their own get them from there.
/// </summary>
public static class SceneTemplates
{
    private static readonly ConditionalWeakTable<TemplateAsset, SceneTemplate> Read = new();
    private static readonly ConditionalWeakTable<TemplateAsset, TemplateService> Sources = new();

    /// <summary>The checked template of an asset; a bad asset raises <see cref="TemplateFormatException"/> on every call.</summary>
    public static SceneTemplate Of(TemplateAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (Read.TryGetValue(asset, out var template)) return template;
        template = TemplateReader.Read(asset.Json, asset.Name);
        Read.AddOrUpdate(asset, template);
        return template;
    }

    /// <summary>Names where an asset's pictures and models load from; the content's loader of templates calls it.</summary>
    public static void SetContent(TemplateAsset asset, TemplateService service)
    {
        ArgumentNullException.ThrowIfNull(asset);
        ArgumentNullException.ThrowIfNull(service);
        Sources.AddOrUpdate(asset, service);
    }

    /// <summary>
    /// An instance under <paramref name="parent"/>. Without resolvers, a template from the content
    /// shows the models already loaded and puts its pictures on as they arrive.
    /// </summary>
    public static SceneObject Instantiate(TemplateAsset asset, Transform? parent = null, Func<string, ITexture?>? textures = null, Func<string, Models.ModelAsset?>? models = null)
    {
        if (textures is null && models is null && asset is not null && Sources.TryGetValue(asset, out var service))
        {
            return service.Instantiate(asset, parent);
        }

        return Of(asset!).Instantiate(parent, textures, models);
    }

    /// <summary>An instance under <paramref name="parent"/> once the pictures and models its template names have loaded.</summary>
    public static Task<SceneObject> InstantiateAsync(TemplateAsset asset, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Sources.TryGetValue(asset, out var service) ? service.InstantiateAsync(asset, parent) : Task.FromResult(Of(asset).Instantiate(parent));
    }
}
