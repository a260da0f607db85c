/*
 * Stands in for the channel's SDK and notes every request as a short text in one ordered list,
 * with times, orders and roles kept in lists of their own. No request produces an outcome by
 * itself: a test calls the registered listener, or the channel's result methods, when it wants
 * one.
 */
using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

/// <summary>An SDK that only records what the channel asks of it; the tests play its callbacks by hand.</summary>
internal sealed class RecordingChannelSdk : IChannelSdk
{
    private readonly Func<double> now;

    /// <summary>
    /// Without a clock each recorded time is 0, which suits tests that look at the calls alone.
    /// </summary>
    public RecordingChannelSdk(Func<double>? now = null) => this.now = now ?? (() => 0);

    public List<string> Calls { get; } = new();
    public List<double> InitTimes { get; } = new();
    public List<double> LoginTimes { get; } = new();
    public List<(SdkOrderRecord Order, SdkRoleRecord Role)> Pays { get; } = new();
    public List<SdkRoleRecord> Reports { get; } = new();
    public IChannelSdkListener? Listener { get; private set; }
    public bool OwnExitDialog { get; set; }
    public int Channel { get; set; } = 7;

    public void RegisterListener(IChannelSdkListener listener)
    {
        // A later registration replaces the earlier one, so this property shows which listener the
        // SDK would answer.
        Listener = listener;
        Calls.Add("register");
    }

    public void Init()
    {
        Calls.Add("init");
        InitTimes.Add(now());
    }

    public void Login()
    {
        Calls.Add("login");
        LoginTimes.Add(now());
    }

    public void Logout() => Calls.Add("logout");

    public void Pay(SdkOrderRecord order, SdkRoleRecord role)
    {
        Calls.Add("pay");
        Pays.Add((order, role));
    }

    public void ReportRoleCreate(SdkRoleRecord role) => Report("report create", role);
    public void ReportGameEntry(SdkRoleRecord role) => Report("report entry", role);
    public void ReportRoleUpdate(SdkRoleRecord role) => Report("report update", role);

    public bool HasOwnExitDialog()
    {
        // The question itself is recorded, so a test can tell whether the channel asked before it
        // chose an exit path.
        Calls.Add("has exit dialog");
        return OwnExitDialog;
    }

    public void RunExitFlow() => Calls.Add("exit flow");
    public void EndGame() => Calls.Add("end game");
    public int ChannelType() => Channel;

    private void Report(string call, SdkRoleRecord role)
    {
        Calls.Add(call);
        Reports.Add(role);
    }
}
