using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using OrvekTS;

namespace Orvek.Client.Assets;

/// <summary>
/// The pictures UI loaders show by asset key: one GPU texture per key, shared by every loader and
/// model that shows the key, and the number of loaders showing each key, so the key goes back to
/// the asset manager when the last of them lets go. Each engine has its own; loading and
/// releasing are virtual so that a test bed can stand in for the asset manager. Main thread only.
/// </summary>
internal class UiTextures
{
    private static readonly EngineLocal<UiTextures> PerEngine = new(static _ => new UiTextures());

    private readonly Dictionary<string, int> useCounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ITexture> uploaded = new(StringComparer.Ordinal);

    /// <summary>The current engine's UI pictures.</summary>
    public static UiTextures Current => PerEngine.Current;

    /// <summary>Makes <paramref name="textures"/> the engine's UI pictures.</summary>
    internal static void Use(EngineRuntime runtime, UiTextures textures) => PerEngine.Set(runtime, textures);

    /// <summary>The texture of an asset key through the asset manager's typed load, or null when it cannot be loaded.</summary>
    public virtual async Task<ITexture?> Load(string key)
    {
        var image = await AssetsPackageMgr.Instance.LoadTexture(key);
        if (image == null) return null;
        if (uploaded.TryGetValue(key, out var texture) && texture.IsAlive) return texture;
        texture = GpuTextures.Upload(image);
        uploaded[key] = texture;
        return texture;
    }

    /// <summary>Gives an asset key back to the asset manager, with its texture.</summary>
    public virtual void Release(string key)
    {
        if (uploaded.Remove(key, out var texture)) (texture as IDisposable)?.Dispose();
        AssetsPackageMgr.Instance.ReleaseAsset(key);
    }

    /// <summary>How many loaders show the texture of <paramref name="key"/> now.</summary>
    public int UseCount(string key) => useCounts.GetValueOrDefault(key);

    /// <summary>One more loader shows the key.</summary>
    public void Hold(string key) => useCounts[key] = UseCount(key) + 1;

    /// <summary>One loader stops showing the key; the last one releases it.</summary>
    public void LetGo(string key)
    {
        int left = UseCount(key) - 1;
        if (left > 0)
        {
            useCounts[key] = left;
            return;
        }

        useCounts.Remove(key);
        Release(key);
    }

    /// <summary>Releases a key that arrived for nobody, unless a loader shows it.</summary>
    public void ReleaseIfUnused(string key)
    {
        if (UseCount(key) == 0) Release(key);
    }
}
