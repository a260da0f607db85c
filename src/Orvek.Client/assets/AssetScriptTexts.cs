using Orvek.Client.Host;
using Orvek.Engine.Rendering;
using OrvekTS;

namespace Orvek.Client.Assets;

/// <summary>The script registry's texts, as text assets of the asset manager.</summary>
public sealed class AssetScriptTexts : IScriptTextSource
{
    public static readonly AssetScriptTexts Instance = new();

    /// <summary>Selects the asset manager's package and makes its shaders findable by name before any script runs.</summary>
    public async Task InitAsync()
    {
        AssetsPackageMgr.Instance.init();
        if (AssetsPackageMgr.Instance.CurrentPackage is { IsInitialized: true } package)
        {
            await ContentShaders.LoadAsync(package);
        }
    }

    /// <summary>A key the content does not know answers at once, without a load that can only fail.</summary>
    public async Task<string?> LoadTextAsync(string key) =>
        AssetsPackageMgr.Instance.CurrentPackage?.CheckLocationValid(key) == false ? null : (await AssetsPackageMgr.Instance.LoadTextAsset(key))?.Text;
}
