/*
 * Looks up the asset in the game's package, loads it asynchronously and instantiates it under this
 * component's transform, holding the load handle until the component is destroyed.
 */
using Orvek.Client.Assets;
using Orvek.Engine.Content;
using Orvek.Engine.Core;

/// <summary>Loads a scene-object template by its asset address on its first frame and places a copy under itself.</summary>
public class GameObjectAssetReference : Component
{
    public string AssetGUID = "";

    private AssetHandle? _handle;

    protected override void OnStart()
    {
        var package = ContentSystem.Instance?.TryGetPackage(GamePackage.Name);
        if (package?.GetAssetInfo(AssetGUID) is not { } info)
        {
            EngineLog.Warning("no asset \"" + AssetGUID + "\" to place under " + Name);
            return;
        }

        var handle = package.LoadAssetAsync(info.Address);
        _handle = handle;
        handle.Completed += OnLoaded;
    }

    protected override void OnDestroy()
    {
        if (_handle is null)
        {
            return;
        }

        // Unsubscribing comes before the release, so a load that finishes afterwards cannot place
        // a copy under a destroyed object.
        _handle.Completed -= OnLoaded;
        _handle.Release();
        _handle = null;
    }

    private void OnLoaded(HandleBase handle)
    {
        if (handle.Status != OperationStatus.Succeeded || !IsAlive(this) || Transform is null)
        {
            return;
        }

        // A loaded asset of another type is ignored without a warning.
        if (((AssetHandle)handle).AssetObject is TemplateAsset template)
        {
            AssetTemplates.Current.Instantiate(template, Transform);
        }
    }
}
