using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Models;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using OrvekTS;

namespace Orvek.Client.Ui;

/// <summary>
/// Builds model instances from loaded templates for the UI model displays and the creation
/// stage. A template's texture and model keys load through the asset manager first; keys that
/// load nothing leave their material untextured, or their object without its model, rather than
/// failing the instance.
/// </summary>
internal static class ModelTemplates
{
    /// <summary>
    /// Instantiates under a parent (local values as authored). A missing template fails, as
    /// instantiating nothing must. With every texture and model already loaded this completes
    /// inside the call.
    /// </summary>
    public static async Task<SceneObject> InstantiateAsync(TemplateAsset? asset, Transform? parent)
    {
        var template = SceneTemplates.Of(asset ?? throw new ArgumentNullException(nameof(asset), "The template to instantiate is null."));
        var textures = new Dictionary<string, ITexture?>(StringComparer.Ordinal);
        foreach (var key in template.TextureKeys) textures[key] = await LoadTexture(key);
        var models = new Dictionary<string, ModelAsset?>(StringComparer.Ordinal);
        foreach (var key in template.ModelKeys) models[key] = await LoadModel(key);
        return template.Instantiate(parent, key => textures.GetValueOrDefault(key), key => models.GetValueOrDefault(key));
    }

    /// <summary>
    /// The synchronous form: models that are not loaded yet are left out, and a texture that is
    /// not loaded yet goes on its material when it arrives (unless the instance is gone or the
    /// material shows another picture by then).
    /// </summary>
    public static SceneObject Instantiate(TemplateAsset? asset, Transform? parent)
    {
        var template = SceneTemplates.Of(asset ?? throw new ArgumentNullException(nameof(asset), "The template to instantiate is null."));
        var late = new List<(string Key, Material Material)>();
        var instance = template.Instantiate(
            parent,
            key => Loaded(LoadTexture(key)),
            key => Loaded(LoadModel(key)),
            (key, material) => late.Add((key, material)));
        foreach (var (key, material) in late) _ = ApplyWhenLoaded(instance, key, material);
        return instance;
    }

    private static T? Loaded<T>(Task<T?> load) where T : class => load.IsCompletedSuccessfully ? load.Result : null;

    private static async Task ApplyWhenLoaded(SceneObject instance, string key, Material material)
    {
        var texture = await LoadTexture(key);
        if (texture is not null && EngineObject.IsAlive(instance) && material.mainTexture is null) material.mainTexture = texture;
    }

    private static async Task<ITexture?> LoadTexture(string key)
    {
        try
        {
            return await UILoader.LoadTexture(key);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            // No upload path (headless) or an undecodable picture: the model still shows, untextured.
            EngineLog.Warning("model texture \"" + key + "\" not shown: " + e.Message);
            return null;
        }
    }

    private static async Task<ModelAsset?> LoadModel(string key)
    {
        try
        {
            return await AssetsPackageMgr.Instance.LoadAsset<ModelAsset>(key);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            EngineLog.Warning("model \"" + key + "\" not shown: " + e.Message);
            return null;
        }
    }
}
