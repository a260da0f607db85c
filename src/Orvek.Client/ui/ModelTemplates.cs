using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using OrvekTS;

namespace Orvek.Client.Ui;

/// <summary>
/// Builds model instances from loaded templates for the UI model displays and the creation
/// stage. A template's texture keys load through the asset manager first; keys that load
/// nothing leave their material untextured rather than failing the model.
/// </summary>
internal static class ModelTemplates
{
    /// <summary>
    /// Instantiates under a parent (local values as authored). A missing template fails, as
    /// instantiating nothing must. With every texture already loaded this completes inside the call.
    /// </summary>
    public static async Task<SceneObject> InstantiateAsync(TemplateAsset? asset, Transform? parent)
    {
        var template = SceneTemplates.Of(asset ?? throw new ArgumentNullException(nameof(asset), "The template to instantiate is null."));
        var textures = new Dictionary<string, ITexture?>(StringComparer.Ordinal);
        foreach (var key in template.TextureKeys) textures[key] = await LoadTexture(key);
        return template.Instantiate(parent, key => textures.GetValueOrDefault(key));
    }

    /// <summary>The synchronous form: textures that are not loaded yet are left out.</summary>
    public static SceneObject Instantiate(TemplateAsset? asset, Transform? parent)
    {
        var template = SceneTemplates.Of(asset ?? throw new ArgumentNullException(nameof(asset), "The template to instantiate is null."));
        return template.Instantiate(parent, key =>
        {
            var load = LoadTexture(key);
            return load.IsCompletedSuccessfully ? load.Result : null;
        });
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
}
