/*
 * Keeps what all channels share: two flags, one stored callback per operation, and the Android
 * object through which messages leave. The return value of an operation such as Login says only
 * whether the request was accepted; success is known when LoginResult runs. InitResult(true) has
 * to come first, since the base Login, Logout, SwitchLogin and PayRecharge refuse while
 * Initialized is false. RegisterAndroid has to succeed before SendMessage can deliver anything. An
 * override that does not call the base method also skips its check and the storing of the
 * callback.
 */
using Orvek.Client.Sdk;
using Orvek.Engine.Core;
using Orvek.Engine.Sdk;

/// <summary>
/// The base of every channel of the SDK bridge. An operation starts the SDK's work; its outcome reaches
/// the scripts as "SDK_RECEIVE_MESSAGE", and the scripts close the loop with the matching result operation,
/// which updates the flags and invokes the stored callback.
/// </summary>
public class SdkChannelBase
{
    internal const string NotInitializedMessage = "SDK not initialized";
    internal const string ActivityMethod = "sdkReceiveMessage";

    /// <summary>
    /// Null until RegisterAndroid finds an activity; while it is null, SendMessage returns false
    /// and sends nothing.
    /// </summary>
    protected IAndroidObject? androidJavaObject;

    public bool Initialized { get; set; }

    /// <summary>
    /// Each operation has a single slot: a new call replaces the callback, and the result methods
    /// do not clear it, so a repeated result invokes it again.
    /// </summary>
    protected Action<bool, string?, string?>? initCallBack;

    public bool Logined { get; set; }

    protected Action<bool, SdkChannelUserInfo?, string?, string?>? loginCallBack;

    protected Action<bool, string?>? logoutCallBack;

    protected Action<bool, SdkChannelUserInfo?, string?, string?>? switchLoginCallBack;

    protected Action<bool, string?, string?>? payRechargeCallBack;

    public virtual bool Register() => true;

    public virtual bool Init(string? parameter, Action<bool, string?, string?>? callBack)
    {
        initCallBack = callBack;
        return true;
    }

    public virtual void InitResult(bool result, string? resultMessage = "", string? resultParameter = null)
    {
        // The flag is set before the callback runs, so a callback that calls Login at once passes
        // the Initialized check.
        Initialized = result;
        initCallBack?.Invoke(result, resultMessage, resultParameter);
    }

    public virtual bool Login(string? parameter, Action<bool, SdkChannelUserInfo?, string?, string?>? callBack)
    {
        if (!Initialized)
            return Refuse();
        loginCallBack = callBack;
        return true;
    }

    public virtual void LoginResult(bool result, SdkChannelUserInfo? sdkChannelUserInfo, string? resultMessage = "", string? resultParameter = null)
    {
        Logined = result;
        loginCallBack?.Invoke(result, sdkChannelUserInfo, resultMessage, resultParameter);
    }

    public virtual bool Logout(Action<bool, string?>? callBack) => LogoutCallback(callBack);

    /// <summary>
    /// Stores the callback without starting a logout, which lets LogoutResult report one the SDK
    /// began, even in a channel whose Logout override stores nothing.
    /// </summary>
    public virtual bool LogoutCallback(Action<bool, string?>? callBack)
    {
        if (!Initialized)
            return Refuse();
        logoutCallBack = callBack;
        return true;
    }

    public virtual void LogoutResult(bool result, string? resultMessage = "")
    {
        // Cleared whatever the result says; only the callback learns whether the logout succeeded.
        Logined = false;
        logoutCallBack?.Invoke(result, resultMessage);
    }

    public virtual void LogoutResetComplete()
    {
    }

    public virtual bool SwitchLogin(string? parameter, Action<bool, SdkChannelUserInfo?, string?, string?>? callBack)
    {
        if (!Initialized)
            return Refuse();
        SwitchLoginCallback(callBack);
        return true;
    }

    public virtual void SwitchLoginResult(bool result, SdkChannelUserInfo? sdkChannelUserInfo, string? resultMessage = "", string? resultParameter = null)
    {
        Logined = result;
        switchLoginCallBack?.Invoke(result, sdkChannelUserInfo, resultMessage, resultParameter);
    }

    /// <summary>
    /// Has no Initialized check, so the callback can be set before Init is answered; SwitchLogin
    /// makes the check itself and then stores through here.
    /// </summary>
    public virtual bool SwitchLoginCallback(Action<bool, SdkChannelUserInfo?, string?, string?>? callBack)
    {
        switchLoginCallBack = callBack;
        return true;
    }

    public virtual void SwitchLoginResetComplete()
    {
    }

    public virtual bool PayRecharge(string? parameter, Action<bool, string?, string?>? callBack)
    {
        // Stored ahead of the check, unlike in Login, so a refused call also replaces the previous
        // callback.
        payRechargeCallBack = callBack;
        if (!Initialized)
            return Refuse();
        return true;
    }

    public virtual void PayRechargeResult(bool result, string? resultMessage = "", string? resultParameter = null)
    {
        payRechargeCallBack?.Invoke(result, resultMessage, resultParameter);
    }

    public virtual void UpLoadRoleInfo(int type, string? jsonRoleInfo)
    {
    }

    public virtual void UploadRoleInfo(int type)
    {
    }

    public virtual void SDKExit(Action<bool>? callBack)
    {
    }

    public virtual void GameExit() => Application.Quit();

    public virtual void ApplicationQuit()
    {
    }

    public virtual void TeQuanInfo(string? str)
    {
    }

    public bool RegisterAndroid()
    {
        androidJavaObject = ChannelSdkRuntime.AndroidBridge.GetCurrentActivity();
        return androidJavaObject is not null;
    }

    public bool RegisterIOS() => false;

    /// <summary>
    /// A new 36-character text with hyphens on each call; it is not kept here, so the caller has to
    /// hold on to it.
    /// </summary>
    public string GetPayId() => Guid.NewGuid().ToString("D");

    public bool SendMessage(string? type, Dictionary<string, string?>? parameters)
    {
        // The type comes first and nulls become empty texts: type "a" with a null value under "b"
        // gives {"type":"a","b":""}.
        var text = SdkJson.Write(writer =>
        {
            writer.WriteString("type", type ?? "");
            if (parameters is null)
                return;
            foreach (var (key, value) in parameters)
                writer.WriteString(key ?? "", value ?? "");
        });
        return SendMessage(type, text);
    }

    /// <summary>
    /// Passes the text on unchanged; true means the call was made, not that the activity acted on
    /// it.
    /// </summary>
    public bool SendMessage(string? type, string? parameter)
    {
        if (androidJavaObject is null)
            return false;
        androidJavaObject.Call(ActivityMethod, type, parameter);
        return true;
    }

    /// <summary>
    /// The top-level members of a JSON object as texts: null or empty text gives null, the JSON literal
    /// null an empty dictionary, and a member whose value is null is kept with null.
    /// </summary>
    public Dictionary<string, string?>? JsonToDictionary(string? jsonText) => SdkJson.ToTextDictionary(jsonText);

    public void RunTalkingDataSDK()
    {
    }

    // Straight to the engine console at error severity, whatever the scripts' debug switch says.
    private static bool Refuse()
    {
        EngineLog.Error(NotInitializedMessage);
        return false;
    }
}
