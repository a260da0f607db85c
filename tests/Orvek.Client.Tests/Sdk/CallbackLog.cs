/*
 * Builds callbacks that each append one formatted line to the shared list, so a test can check in
 * one comparison which callbacks ran, in what order and with which arguments.
 */
namespace Orvek.Client.Tests.Sdk;

/// <summary>Records the calls of the bridge's callbacks as readable lines.</summary>
internal sealed class CallbackLog
{
    public List<string> Lines { get; } = new();

    public Action<bool, string?, string?> Init(string name = "init") =>
        (r, m, p) => Lines.Add($"{name}({r},{Show(m)},{Show(p)})");

    public Action<bool, SdkChannelUserInfo?, string?, string?> Login(string name = "login") =>
        (r, info, m, p) => Lines.Add($"{name}({r},{Show(info?.AccountId)},{Show(m)},{Show(p)})");

    public Action<bool, string?> Logout(string name = "logout") =>
        (r, m) => Lines.Add($"{name}({r},{Show(m)})");

    public Action<bool> Exit(string name = "exit") => r => Lines.Add($"{name}({r})");

    /// <summary>
    /// Quotes keep a null apart from an empty text: null prints as null, an empty text as ''.
    /// </summary>
    private static string Show(string? text) => text is null ? "null" : $"'{text}'";
}
