namespace Orvek.Engine.Content;

/// <summary>The handle of one asset load.</summary>
public sealed class AssetHandle : HandleBase
{
    internal AssetHandle(ContentSystem system, AssetProvider? provider, AssetInfo? info) : base(system, provider, info)
    {
    }

    /// <summary>The loaded asset; null unless the load succeeded and the handle is not released.</summary>
    public object? AssetObject => AssetObjectCore;

    public T? GetAssetObject<T>() where T : class => AssetObjectCore as T;
}
