using System.Runtime.CompilerServices;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using OrvekTS;

namespace Orvek.Client.World;

/// <summary>
/// Where the map, its tiles and the minimap get their pictures and templates. By default
/// everything goes through the asset manager; tests put fakes in the slots. Main thread only.
/// </summary>
internal static class MapPictures
{
    private static readonly ConditionalWeakTable<ImageAsset, ITexture> Uploads = new();

    /// <summary>Whether the asset-bundle system knows an address.</summary>
    public static Func<string, bool> IsKnownAddress { get; set; } = DefaultIsKnownAddress;

    /// <summary>A cached picture by key (null when it cannot be loaded); cached loads share one upload.</summary>
    public static Func<string, Task<ITexture?>> LoadPicture { get; set; } = DefaultLoadPicture;

    /// <summary>
    /// A tile picture: a load of its own every call, answered on the main thread with the texture
    /// (or null) and a token that <see cref="ReleaseTile"/> gives back exactly once.
    /// </summary>
    public static Action<string, Action<ITexture?, object?>> LoadTile { get; set; } = DefaultLoadTile;

    /// <summary>Gives back one tile load by its token; a null token does nothing.</summary>
    public static Action<object?> ReleaseTile { get; set; } = DefaultReleaseTile;

    /// <summary>A scene-object template by name, or null when there is none.</summary>
    public static Func<string, Task<SceneObject?>> LoadTemplate { get; set; } = DefaultLoadTemplate;

    /// <summary>Puts the default slots back.</summary>
    public static void Reset()
    {
        IsKnownAddress = DefaultIsKnownAddress;
        LoadPicture = DefaultLoadPicture;
        LoadTile = DefaultLoadTile;
        ReleaseTile = DefaultReleaseTile;
        LoadTemplate = DefaultLoadTemplate;
    }

    /// <summary>The small-map picture address of a map: the downloaded folder when known, else the built-in one.</summary>
    public static string SmallMapAddress(string mapName)
    {
        var address = "Assets/AssetsPackage/map/smallmap/" + mapName + ".jpg";
        return IsKnownAddress(address) ? address : "Assets/AssetsPackage/map/InApkSmallMap/" + mapName + ".jpg";
    }

    private static Task<SceneObject?> DefaultLoadTemplate(string name) => Orvek.Client.Assets.AssetTemplates.Current.LoadLive(name);

    private static bool DefaultIsKnownAddress(string address) =>
        AssetsPackageMgr.Instance.CurrentPackage is { IsInitialized: true } package && package.CheckLocationValid(address);

    private static async Task<ITexture?> DefaultLoadPicture(string key)
    {
        var image = await AssetsPackageMgr.Instance.LoadTexture(key);
        if (image is null)
        {
            return null;
        }

        if (!Uploads.TryGetValue(image, out var texture) || !texture.IsAlive)
        {
            texture = GpuTextures.Upload(image.Decode());
            Uploads.AddOrUpdate(image, texture);
        }

        return texture;
    }

    private static void DefaultLoadTile(string key, Action<ITexture?, object?> done)
    {
        AssetsPackageMgr.Instance.LoadTextureHandle(key, (image, handle) =>
        {
            if (image is null || handle is null)
            {
                if (handle is not null)
                {
                    AssetsPackageMgr.Instance.ReleaseAsset(handle);
                }

                done(null, null);
                return;
            }

            ITexture texture;
            try
            {
                texture = GpuTextures.Upload(image.Decode());
            }
            catch
            {
                AssetsPackageMgr.Instance.ReleaseAsset(handle);
                done(null, null);
                throw;
            }

            done(texture, new TileLoad(handle, texture));
        });
    }

    private static void DefaultReleaseTile(object? token)
    {
        if (token is not TileLoad load)
        {
            return;
        }

        (load.Texture as IDisposable)?.Dispose();
        AssetsPackageMgr.Instance.ReleaseAsset(load.Handle);
    }

    private sealed record TileLoad(AssetHandle Handle, ITexture Texture);
}
