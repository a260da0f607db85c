using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using OrvekTS;

namespace Orvek.Client.Assets;

/// <summary>
/// The content templates draw on: templates by name through the asset manager's prefab load, and
/// pictures through the UI loader's texture load, so a model and a UI loader showing the same key
/// share one texture.
/// </summary>
internal sealed class AssetTemplates : ITemplateContent
{
    private static readonly EngineLocal<TemplateService> Services = new(static _ => new TemplateService(new AssetTemplates()));

    /// <summary>The current engine's template service over the content.</summary>
    public static TemplateService Current => Services.Current;

    public Task<TemplateAsset?> LoadTemplate(string name) => AssetsPackageMgr.LoadPrefab(name);

    public Task<ITexture?> LoadTexture(string key) => UiTextures.Current.Load(key);

    public Task<Orvek.Engine.Models.ModelAsset?> LoadModel(string key) => AssetsPackageMgr.Instance.LoadAsset<Orvek.Engine.Models.ModelAsset>(key);
}
