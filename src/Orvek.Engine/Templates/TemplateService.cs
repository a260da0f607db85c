using System.Runtime.CompilerServices;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Models;
using Orvek.Engine.Rendering;

namespace Orvek.Engine.Templates;

/// <summary>
/// Builds scene objects from the content's templates: instances whose texture and model keys load
/// through the content first, and live templates by name (inactive objects that copies are made
/// from), each built once from its loaded asset. A texture key that loads nothing leaves its
/// material untextured, and a model key its object without the model, rather than failing the
/// instance. Main thread only.
/// </summary>
public sealed class TemplateService
{
    private readonly ITemplateContent content;
    private readonly ConditionalWeakTable<TemplateAsset, SceneObject> live = new();

    public TemplateService(ITemplateContent content)
    {
        this.content = content ?? throw new ArgumentNullException(nameof(content));
    }

    /// <summary>
    /// Instantiates under a parent (local values as authored) once every texture and model key
    /// has loaded. A missing template fails, as instantiating nothing must. With every texture and
    /// model already loaded this completes inside the call.
    /// </summary>
    public async Task<SceneObject> InstantiateAsync(TemplateAsset? asset, Transform? parent)
    {
        var template = Read(asset);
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
    public SceneObject Instantiate(TemplateAsset? asset, Transform? parent)
    {
        var late = new List<(string Key, Material Material)>();
        var instance = Read(asset).Instantiate(
            parent,
            key => Loaded(LoadTexture(key)),
            key => Loaded(LoadModel(key)),
            (key, material) => late.Add((key, material)));
        foreach (var (key, material) in late) _ = ApplyWhenLoaded(instance, key, material);
        return instance;
    }

    private static T? Loaded<T>(Task<T?> load) where T : class => load.IsCompletedSuccessfully ? load.Result : null;

    private async Task ApplyWhenLoaded(SceneObject instance, string key, Material material)
    {
        var texture = await LoadTexture(key);
        if (texture is not null && EngineObject.IsAlive(instance) && material.mainTexture is null) material.mainTexture = texture;
    }

    private Task<ModelAsset?> LoadModel(string key) => LoadOrNothing(content.LoadModel, key, "model");

    /// <summary>
    /// The live template of a name: inactive and kept across scene loads, built once from the
    /// asset the name loads (again when that object was destroyed); null when no template loads.
    /// </summary>
    public async Task<SceneObject?> LoadLive(string name)
    {
        var asset = await content.LoadTemplate(name);
        if (asset is null)
        {
            return null;
        }

        if (live.TryGetValue(asset, out var built) && EngineObject.IsAlive(built))
        {
            return built;
        }

        built = await InstantiateAsync(asset, null);
        built.SetActive(false);
        EngineObject.KeepAcrossSceneLoads(built);
        live.AddOrUpdate(asset, built);
        return built;
    }

    private static SceneTemplate Read(TemplateAsset? asset) =>
        SceneTemplates.Of(asset ?? throw new ArgumentNullException(nameof(asset), "The template to instantiate is null."));

    private Task<ITexture?> LoadTexture(string key) => LoadOrNothing(content.LoadTexture, key, "model texture");

    /// <summary>
    /// A piece of an instance: no upload path (headless) or an undecodable file loads nothing,
    /// with a warning, and the instance still shows without it.
    /// </summary>
    private static async Task<T?> LoadOrNothing<T>(Func<string, Task<T?>> load, string key, string what)
        where T : class
    {
        try
        {
            return await load(key);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException)
        {
            EngineLog.Warning(what + " \"" + key + "\" not shown: " + e.Message);
            return null;
        }
    }
}
