using Orvek.Client.Sdk;

/// <summary>
/// A channel without an SDK behind it: the operations that would start an SDK's work refuse silently,
/// everything else is the base behaviour.
/// </summary>
public class ZoloSDK : SdkChannelBase
{
    // Kept at their start values; nothing reads or writes them.
    internal static bool init_IsTsCall = false;
    internal static int init_code = 999;
    internal static string? init_data = null;
    internal static bool login_IsTsCall = false;
    internal static int login_code = 999;
    internal static string? login_data = null;

    /// <summary>The boot's start-up hook for this channel row; there is nothing to start.</summary>
    public static void Quickly_Init()
    {
    }

    internal static void GameInit(float waitTime)
    {
    }

    internal static void GameLogin(float waitTime)
    {
    }

    public override bool Init(string? parameter, Action<bool, string?, string?>? callBack) => false;

    public override bool Login(string? parameter, Action<bool, SdkChannelUserInfo?, string?, string?>? callBack) => false;

    public override bool PayRecharge(string? parameter, Action<bool, string?, string?>? callBack) => false;

    public override void UpLoadRoleInfo(int type, string? jsonRoleInfo)
    {
    }

    public override void TeQuanInfo(string? str)
    {
    }

    /// <summary>The top-level members of a JSON object with their values as parsed (not turned into text).</summary>
    public static Dictionary<string, object?>? JsonToDic(string? jsonText) => SdkJson.ToValueDictionary(jsonText);
}
