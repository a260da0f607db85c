using Orvek.Engine.Core;

namespace Orvek.Client.World;

/// <summary>
/// Scene-object templates by name: inactive live objects that copies are made from. The scene
/// content may register its own; any other name loads through the asset manager's prefab load and
/// is built once from its template file.
/// </summary>
internal static class SceneTemplates
{
    private static readonly Dictionary<string, SceneObject> ByName = new(StringComparer.Ordinal);

    public static void Register(string name, SceneObject template) => ByName[name] = template;

    public static void Clear() => ByName.Clear();

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Orvek.Engine.Content.TemplateAsset, SceneObject> Built = new();

    /// <summary>The live template of the name, or null when neither the scene nor the content has one.</summary>
    public static async Task<SceneObject?> Load(string name)
    {
        if (ByName.TryGetValue(name, out var registered) && EngineObject.IsAlive(registered))
        {
            return registered;
        }

        var asset = await OrvekTS.AssetsPackageMgr.LoadPrefab(name);
        if (asset is null)
        {
            return null;
        }

        if (Built.TryGetValue(asset, out var built) && EngineObject.IsAlive(built))
        {
            return built;
        }

        built = await Orvek.Client.Ui.ModelTemplates.InstantiateAsync(asset, null);
        built.SetActive(false);
        EngineObject.KeepAcrossSceneLoads(built);
        Built.AddOrUpdate(asset, built);
        return built;
    }
}
