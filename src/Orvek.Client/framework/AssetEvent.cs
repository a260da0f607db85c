namespace OrvekTS;

/// <summary>Event names shared by the host and the scripts.</summary>
public class AssetEvent
{
    public const string ASSET_INIT = "ASSET_INIT";
    public const string ASSET_UPDATE = "ASSET_UPDATE";
    public const string ASSET_REMOVE = "ASSET_REMOVE";
}
