using Orvek.Client.Sdk;
using Orvek.Engine.Core;
using Orvek.Engine.Sdk;

/// <summary>
/// The channel that drives the channel SDK. Its outcomes reach the scripts through
/// <see cref="SdkChannelQuickListener"/> as "SDK_RECEIVE_MESSAGE" texts.
/// </summary>
public class SdkChannelQuick : SdkChannelBase
{
    private static IChannelSdk Sdk => ChannelSdkRuntime.Sdk;

    /// <summary>Adds one more listener object on every call; the listener registers with the SDK when the engine starts it.</summary>
    public override bool Register()
    {
        var host = new SceneObject(SdkChannelQuickListener.ObjectName);
        var listener = host.AddComponent<SdkChannelQuickListener>();
        listener.SdkChannelQuick = this;
        return true;
    }

    public override bool Init(string? parameter, Action<bool, string?, string?>? callBack)
    {
        initCallBack = callBack;
        Sdk.Init();
        return true;
    }

    public override bool Login(string? parameter, Action<bool, SdkChannelUserInfo?, string?, string?>? callBack)
    {
        if (!base.Login(parameter, callBack))
            return false;
        Sdk.Login();
        return true;
    }

    public override bool Logout(Action<bool, string?>? callBack)
    {
        Sdk.Logout();
        return true;
    }

    // A change of account is the SDK's to report, as a "switchLogin" message.
    public override bool SwitchLogin(string? parameter, Action<bool, SdkChannelUserInfo?, string?, string?>? callBack) => true;

    /// <summary>
    /// Hands the order to the SDK and answers false, as the scripts expect of this channel. The outcome
    /// arrives as a "payRecharge" message, which comes from the client side and is no proof of payment.
    /// </summary>
    public override bool PayRecharge(string? parameter, Action<bool, string?, string?>? callBack)
    {
        var json = SdkRecords.Parse(parameter, "pay");
        var role = SdkRecords.ReadRole(json, forReport: false);
        var order = SdkRecords.ReadOrder(json);
        Sdk.Pay(order, role);
        return false;
    }

    public override void UpLoadRoleInfo(int type, string? jsonRoleInfo)
    {
        var role = SdkRecords.ReadRole(SdkRecords.Parse(jsonRoleInfo, "role"), forReport: true);
        switch (type)
        {
            case 1:
                Sdk.ReportRoleCreate(role);
                break;
            case 2:
                Sdk.ReportGameEntry(role);
                break;
            case 3:
                Sdk.ReportRoleUpdate(role);
                break;
        }
    }

    public override void SDKExit(Action<bool>? callBack)
    {
        if (Sdk.HasOwnExitDialog())
        {
            callBack?.Invoke(false);
            Sdk.RunExitFlow();
        }
        else
        {
            callBack?.Invoke(true);
        }
    }

    public override void GameExit() => Sdk.RunExitFlow();
}
