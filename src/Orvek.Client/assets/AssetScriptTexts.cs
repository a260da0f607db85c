using Orvek.Client.Host;
using OrvekTS;

namespace Orvek.Client.Assets;

/// <summary>The script registry's texts, as text assets of the asset manager.</summary>
public sealed class AssetScriptTexts : IScriptTextSource
{
    public static readonly AssetScriptTexts Instance = new();

    public Task InitAsync()
    {
        AssetsPackageMgr.Instance.init();
        return Task.CompletedTask;
    }

    /// <summary>A key the content does not know answers at once, without a load that can only fail.</summary>
    public async Task<string?> LoadTextAsync(string key) =>
        AssetsPackageMgr.Instance.CurrentPackage?.CheckLocationValid(key) == false ? null : (await AssetsPackageMgr.Instance.LoadTextAsset(key))?.Text;
}
