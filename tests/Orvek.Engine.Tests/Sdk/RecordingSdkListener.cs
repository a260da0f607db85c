/*
 * Stands in as the SDK listener and writes down what it is told, so that tests can compare order
 * and content afterwards. Every callback adds a short text to Calls; those that carry an error,
 * user or pay record add that object to Records as well. The two lists therefore do not share
 * indexes: after "init ok" and "login ok", the user is Records[0] but belongs to Calls[1].
 */
using Orvek.Engine.Sdk;

namespace Orvek.Engine.Tests.Sdk;

internal sealed class RecordingSdkListener : IChannelSdkListener
{
    public List<string> Calls { get; } = new();
    public List<object> Records { get; } = new();

    public void OnInitSucceeded() => Calls.Add("init ok");
    public void OnInitFailed(SdkErrorRecord error) => Add("init failed", error);
    public void OnLoginSucceeded(SdkUserRecord user) => Add("login ok", user);
    public void OnSwitchAccountSucceeded(SdkUserRecord user) => Add("switch ok", user);
    public void OnLoginFailed(SdkErrorRecord error) => Add("login failed", error);
    public void OnLogoutSucceeded() => Calls.Add("logout ok");
    public void OnPaySucceeded(SdkPayResult result) => Add("pay ok", result);
    public void OnPayCancelled(SdkPayResult result) => Add("pay cancelled", result);
    public void OnPayFailed(SdkPayResult result) => Add("pay failed", result);
    public void OnExitSucceeded() => Calls.Add("exit ok");
    /// <summary>
    /// The message is dropped here and in OnFailure, so a test can see only that the call came.
    /// </summary>
    public void OnSuccess(string? message) => Calls.Add("success");
    public void OnFailure(string? message) => Calls.Add("failure");
    public void OnPrivacyAgreed() => Calls.Add("privacy agreed");
    public void OnPrivacyRefused() => Calls.Add("privacy refused");

    /// <summary>
    /// Adds to both lists together, which keeps Records in the order of the calls that carried one.
    /// </summary>
    private void Add(string call, object record)
    {
        Calls.Add(call);
        Records.Add(record);
    }
}
