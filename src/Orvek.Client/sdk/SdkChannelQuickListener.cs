using Orvek.Client.Sdk;
using Orvek.Engine.Core;
using Orvek.Engine.Sdk;

/// <summary>
/// Receives the channel SDK's callbacks and turns each outcome the scripts need into one
/// "SDK_RECEIVE_MESSAGE" text. Message texts and tokens are never logged.
/// </summary>
public class SdkChannelQuickListener : Component, IChannelSdkListener
{
    internal const string ObjectName = "SdkChannelQuickListener";

    private readonly RetryBackoff initRetry;
    private readonly RetryBackoff loginRetry;
    private SdkChannelQuick? sdkChannelQuick;

    public SdkChannelQuickListener()
    {
        initRetry = new RetryBackoff(() => Sdk.Init(), IsListening);
        loginRetry = new RetryBackoff(() => Sdk.Login(), IsListening);
    }

    /// <summary>The channel that created this listener; the listener itself does not use it.</summary>
    public SdkChannelQuick? SdkChannelQuick
    {
        get => sdkChannelQuick;
        set => sdkChannelQuick = value;
    }

    private static IChannelSdk Sdk => ChannelSdkRuntime.Sdk;

    // The SDK learns of the listener only once the engine starts the component, after Register returned.
    protected override void OnStart() => Sdk.RegisterListener(this);

    // A retry that comes due after the listener's object was destroyed has nobody left to report to.
    private bool IsListening() => IsAlive(this);

    public void OnInitSucceeded()
    {
        initRetry.Succeeded();
        Send(SdkMessages.Init());
    }

    public void OnInitFailed(SdkErrorRecord error) => initRetry.Failed(ChannelSdkRuntime.Scheduler);

    public void OnLoginSucceeded(SdkUserRecord user)
    {
        loginRetry.Succeeded();
        Send(SdkMessages.Login("login", Sdk.ChannelType(), user));
    }

    public void OnSwitchAccountSucceeded(SdkUserRecord user) =>
        Send(SdkMessages.Login("switchLogin", Sdk.ChannelType(), user));

    public void OnLoginFailed(SdkErrorRecord error) => loginRetry.Failed(ChannelSdkRuntime.Scheduler);

    public void OnLogoutSucceeded()
    {
        Send(SdkMessages.Logout());
        Sdk.Login();
    }

    public void OnPaySucceeded(SdkPayResult result) => Send(SdkMessages.PayRecharge(true, result));

    public void OnPayCancelled(SdkPayResult result) => Send(SdkMessages.PayRecharge(false, result));

    public void OnPayFailed(SdkPayResult result) => Send(SdkMessages.PayRecharge(false, result));

    public void OnExitSucceeded() => Sdk.EndGame();

    public void OnSuccess(string? message)
    {
    }

    public void OnFailure(string? message)
    {
    }

    public void OnPrivacyAgreed()
    {
    }

    public void OnPrivacyRefused() => Sdk.EndGame();

    private static void Send(string message) => SdkChannel.SdkReceiveMessage(message);
}
