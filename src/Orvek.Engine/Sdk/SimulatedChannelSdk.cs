namespace Orvek.Engine.Sdk;

/// <summary>
/// The channel SDK on the desktop, where there is no phone: every outcome comes from the settings and
/// reaches the listener on the frame after the call. Outcomes that come due while no listener is
/// registered wait for the next registration; only the latest listener receives anything.
/// </summary>
public sealed class SimulatedChannelSdk : IChannelSdk
{
    private readonly SimulatedSdkSettings settings;
    private readonly ISdkScheduler scheduler;
    private readonly Action endGame;
    private readonly Queue<Action<IChannelSdkListener>> undelivered = new();
    private IChannelSdkListener? listener;
    private int initFailures;

    /// <param name="endGame">Ends the game process; the SDK calls it from <see cref="EndGame"/>.</param>
    public SimulatedChannelSdk(SimulatedSdkSettings settings, ISdkScheduler scheduler, Action endGame)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(scheduler);
        ArgumentNullException.ThrowIfNull(endGame);
        this.settings = settings;
        this.scheduler = scheduler;
        this.endGame = endGame;
    }

    public IChannelSdkListener? Listener => listener;

    public void RegisterListener(IChannelSdkListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        this.listener = listener;
        if (undelivered.Count > 0)
            scheduler.PostNextFrame(DeliverUndelivered);
    }

    public void Init()
    {
        if (initFailures < settings.InitFailuresBeforeSuccess)
        {
            initFailures++;
            Deliver(l => l.OnInitFailed(new SdkErrorRecord("simulated initialisation failure")));
        }
        else
        {
            Deliver(l => l.OnInitSucceeded());
        }
    }

    public void Login()
    {
        var user = new SdkUserRecord(settings.LoginUserId, settings.LoginUserName, settings.LoginToken, "");
        Deliver(l => l.OnLoginSucceeded(user));
    }

    public void Logout() => Deliver(l => l.OnLogoutSucceeded());

    public void Pay(SdkOrderRecord order, SdkRoleRecord role)
    {
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(role);
        var result = new SdkPayResult(Guid.NewGuid().ToString("N"), order.CpOrderId, order.ExtrasParams);
        switch (settings.PayOutcome)
        {
            case SimulatedPayOutcome.Success:
                Deliver(l => l.OnPaySucceeded(result));
                break;
            case SimulatedPayOutcome.Cancel:
                Deliver(l => l.OnPayCancelled(result));
                break;
            default:
                Deliver(l => l.OnPayFailed(result));
                break;
        }
    }

    public void ReportRoleCreate(SdkRoleRecord role) => ArgumentNullException.ThrowIfNull(role);

    public void ReportGameEntry(SdkRoleRecord role) => ArgumentNullException.ThrowIfNull(role);

    public void ReportRoleUpdate(SdkRoleRecord role) => ArgumentNullException.ThrowIfNull(role);

    public bool HasOwnExitDialog() => settings.HasOwnExitDialog;

    // There is no dialog to show on the desktop, so the exit is confirmed straight away.
    public void RunExitFlow() => Deliver(l => l.OnExitSucceeded());

    public void EndGame() => endGame();

    public int ChannelType() => settings.ChannelType;

    private void Deliver(Action<IChannelSdkListener> outcome)
    {
        scheduler.PostNextFrame(() =>
        {
            // Keep order: an outcome never overtakes ones still waiting for a listener.
            if (listener is null || undelivered.Count > 0)
                undelivered.Enqueue(outcome);
            else
                outcome(listener);
        });
    }

    private void DeliverUndelivered()
    {
        try
        {
            while (listener is not null && undelivered.Count > 0)
                undelivered.Dequeue()(listener);
        }
        finally
        {
            // A callback that throws must not strand the outcomes behind it.
            if (listener is not null && undelivered.Count > 0)
                scheduler.PostNextFrame(DeliverUndelivered);
        }
    }
}
