namespace OrvekTS;

/// <summary>Event names shared by the host and the scripts.</summary>
public class AddressablesEvent
{
    public const string LOAD_ADDRESSABLES_OVER = "LOAD_ADDRESSABLES_OVER";
    public const string NEED_LOAD_ASSET = "NEED_LOAD_ASSET";
    public const string LOAD_ASSET_FAIL = "LOAD_ASSET_FAIL";
    public const string NEED_TO_APP_SHOP_UPDATE = "NEED_TO_APP_SHOP_UPDATE";
    public const string UPDATE_SURE = "UPDATE_SURE";
}
