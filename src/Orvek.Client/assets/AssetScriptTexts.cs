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

    public async Task<string?> LoadTextAsync(string key) => (await AssetsPackageMgr.Instance.LoadTextAsset(key))?.Text;
}
