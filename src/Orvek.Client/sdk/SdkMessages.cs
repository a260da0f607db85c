/*
 * Builds the outcome messages as JSON objects through SdkJson.Write: Simple serves those that
 * carry just a result and a text, while Login adds the account's members.
 */
using Orvek.Engine.Sdk;

namespace Orvek.Client.Sdk;

/// <summary>The texts the listener sends to the scripts; member order is part of the contract.</summary>
internal static class SdkMessages
{
    internal static string Init() => Simple("init", true, "");

    internal static string Logout() => Simple("logout", true, "");

    /// <summary>
    /// Cancelled and failed payments both arrive with false, so the message does not tell them
    /// apart.
    /// </summary>
    internal static string PayRecharge(bool result, SdkPayResult pay) => Simple("payRecharge", result, pay.ExtraParam);

    /// <summary>
    /// The result is fixed at true because a failed login goes to the listener's retry and sends no
    /// message.
    /// </summary>
    internal static string Login(string type, int channelId, SdkUserRecord user) => SdkJson.Write(w =>
    {
        w.WriteString("type", type);
        w.WriteBoolean("result", true);
        w.WriteNumber("channelId", channelId);
        // A null text is written as JSON null, so the member is still present.
        w.WriteString("accountId", user.UserId);
        w.WriteString("accountName", user.UserName);
        w.WriteString("token", user.Token);
        w.WriteString("resultMessage", user.Message);
        w.WriteString("userData", "");
    });

    private static string Simple(string type, bool result, string? resultMessage) => SdkJson.Write(w =>
    {
        w.WriteString("type", type);
        w.WriteBoolean("result", result);
        w.WriteString("resultMessage", resultMessage);
    });
}
