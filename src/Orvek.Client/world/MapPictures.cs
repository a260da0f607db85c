using System.Runtime.CompilerServices;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using OrvekTS;

namespace Orvek.Client.World;

/// <summary>
/// Where the map, its tiles and the minimap get their pictures and templates: the asset manager.
/// Each engine has its own; the members are virtual so that a test bed can stand in for the
/// content. Main thread only.
/// </summary>
internal class MapPictures
{
    private static readonly EngineLocal<MapPictures> PerEngine = new(static _ => new MapPictures());

    private readonly ConditionalWeakTable<ImageAsset, ITexture> uploads = new();

    /// <summary>The current engine's pictures.</summary>
    public static MapPictures Current => PerEngine.Current;

    /// <summary>Makes <paramref name="pictures"/> the engine's source of map pictures and templates.</summary>
    internal static void Use(EngineRuntime runtime, MapPictures pictures) => PerEngine.Set(runtime, pictures);

    /// <summary>Whether the asset-bundle system knows an address.</summary>
    public virtual bool IsKnownAddress(string address) =>
        AssetsPackageMgr.Instance.CurrentPackage is { IsInitialized: true } package && package.CheckLocationValid(address);

    /// <summary>A cached picture by key (null when it cannot be loaded); cached loads share one upload.</summary>
    public virtual async Task<ITexture?> LoadPicture(string key)
    {
        var image = await AssetsPackageMgr.Instance.LoadTexture(key);
        if (image is null)
        {
            return null;
        }

        if (!uploads.TryGetValue(image, out var texture) || !texture.IsAlive)
        {
            texture = GpuTextures.Upload(image);
            uploads.AddOrUpdate(image, texture);
        }

        return texture;
    }

    /// <summary>
    /// A tile picture: a load of its own every call, answered on the main thread with the texture
    /// (or null) and a token that <see cref="ReleaseTile"/> gives back exactly once.
    /// </summary>
    public virtual void LoadTile(string key, Action<ITexture?, object?> done)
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
                texture = GpuTextures.Upload(image);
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

    /// <summary>Gives back one tile load by its token; a null token does nothing.</summary>
    public virtual void ReleaseTile(object? token)
    {
        if (token is not TileLoad load)
        {
            return;
        }

        (load.Texture as IDisposable)?.Dispose();
        AssetsPackageMgr.Instance.ReleaseAsset(load.Handle);
    }

    /// <summary>A scene-object template by name, or null when there is none.</summary>
    public virtual Task<SceneObject?> LoadTemplate(string name) => Orvek.Client.Assets.AssetTemplates.Current.LoadLive(name);

    /// <summary>The small-map picture address of a map: the downloaded folder when known, else the built-in one.</summary>
    public string SmallMapAddress(string mapName)
    {
        var address = "Assets/AssetsPackage/map/smallmap/" + mapName + ".jpg";
        return IsKnownAddress(address) ? address : "Assets/AssetsPackage/map/InApkSmallMap/" + mapName + ".jpg";
    }

    private sealed record TileLoad(AssetHandle Handle, ITexture Texture);
}
