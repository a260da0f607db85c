/*
 * Takes the answers to SDK requests; the simulation calls one method per outcome, on a later frame
 * than the request.
 */
namespace Orvek.Engine.Sdk;

/// <summary>Receives the outcomes of <see cref="IChannelSdk"/>, always on the main thread.</summary>
public interface IChannelSdkListener
{
    void OnInitSucceeded();

    /// <summary>
    /// The simulation reports this for the first InitFailuresBeforeSuccess calls of Init: with 2,
    /// the third call succeeds.
    /// </summary>
    void OnInitFailed(SdkErrorRecord error);

    void OnLoginSucceeded(SdkUserRecord user);

    void OnSwitchAccountSucceeded(SdkUserRecord user);

    void OnLoginFailed(SdkErrorRecord error);

    void OnLogoutSucceeded();

    void OnPaySucceeded(SdkPayResult result);

    void OnPayCancelled(SdkPayResult result);

    void OnPayFailed(SdkPayResult result);

    void OnExitSucceeded();

    void OnSuccess(string? message);

    void OnFailure(string? message);

    void OnPrivacyAgreed();

    void OnPrivacyRefused();
}
