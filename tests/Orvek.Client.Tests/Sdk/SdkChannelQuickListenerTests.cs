using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

[Collection("Engine")]
public sealed class SdkChannelQuickListenerTests : IDisposable
{
    private readonly SdkTestScope scope = new();
    private readonly SteppedSdkScheduler clock = new();

    public SdkChannelQuickListenerTests() => ChannelSdkRuntime.Scheduler = clock;

    public void Dispose() => scope.Dispose();

    private List<string?> Messages => scope.Events.Select(e => (string?)Assert.Single(e.Args!)).ToList();

    private void Frame(double seconds = 1.0 / 60) => clock.Step(TimeSpan.FromSeconds(seconds));

    private SdkChannelQuickListener StartListener()
    {
        var listener = new SdkChannelQuickListener();
        listener.Start();
        return listener;
    }

    [Fact]
    public void The_simulated_sdk_drives_init_login_logout_and_pay_to_the_exact_messages()
    {
        ChannelSdkRuntime.Sdk = new SimulatedChannelSdk(
            new SimulatedSdkSettings { LoginUserId = "10086", LoginUserName = "勇者\"一号\"", LoginToken = null, ChannelType = 12 },
            clock,
            () => { });
        var channel = new SdkChannelQuick();
        StartListener();

        channel.Init("", null);
        Frame();
        channel.InitResult(true);
        channel.Login("", null);
        Frame();
        channel.Logout(null);
        Frame();
        Frame();
        Assert.False(channel.PayRecharge(SdkJsonFixtures.Pay(overrides: ("extrasParams", "\"订单-1\"")), null));
        Frame();

        const string login = """{"type":"login","result":true,"channelId":12,"accountId":"10086","accountName":"勇者\"一号\"","token":null,"resultMessage":"","userData":""}""";
        Assert.Equal(
            [
                """{"type":"init","result":true,"resultMessage":""}""",
                login,
                """{"type":"logout","result":true,"resultMessage":""}""",
                login,
                """{"type":"payRecharge","result":true,"resultMessage":"订单-1"}""",
            ],
            Messages);
        Assert.All(scope.Events, e => Assert.Equal("SDK_RECEIVE_MESSAGE", e.Name));
    }

    [Fact]
    public void After_a_logout_the_scripts_see_the_message_before_the_sdk_is_asked_to_log_in()
    {
        var sdk = new RecordingChannelSdk();
        ChannelSdkRuntime.Sdk = sdk;
        var order = new List<string>();
        PendingEngineHook(msg => order.Add(msg!.Contains("logout") ? "message" : "other"));
        var listener = StartListener();

        sdk.Calls.Clear();
        listener.OnLogoutSucceeded();
        order.Add(string.Join(",", sdk.Calls));

        Assert.Equal(["message", "login"], order);
    }

    [Theory]
    [InlineData(SimulatedPayOutcome.Success, true)]
    [InlineData(SimulatedPayOutcome.Cancel, false)]
    [InlineData(SimulatedPayOutcome.Failure, false)]
    public void Pay_outcomes_become_one_message_with_the_result(SimulatedPayOutcome outcome, bool result)
    {
        ChannelSdkRuntime.Sdk = new SimulatedChannelSdk(new SimulatedSdkSettings { PayOutcome = outcome }, clock, () => { });
        StartListener();
        new SdkChannelQuick().PayRecharge(SdkJsonFixtures.Pay(), null);
        Frame();

        Assert.Equal([$$"""{"type":"payRecharge","result":{{(result ? "true" : "false")}},"resultMessage":"extrasParams"}"""], Messages);
    }

    [Fact]
    public void Init_failing_twice_is_retried_after_one_then_two_seconds_and_reported_once()
    {
        var sdk = new RecordingSdkOverSimulation(clock, initFailures: 2);
        ChannelSdkRuntime.Sdk = sdk;
        StartListener();

        new SdkChannelQuick().Init("", null);
        for (var i = 0; i < 60 * 5; i++)
            Frame();

        // The call, then one frame for the failure to arrive, then the back-off.
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        Assert.Equal(3, sdk.InitTimes.Count);
        Assert.InRange(sdk.InitTimes[1] - sdk.InitTimes[0], TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1) + 2 * frame);
        Assert.InRange(sdk.InitTimes[2] - sdk.InitTimes[1], TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2) + 2 * frame);
        Assert.Equal(["""{"type":"init","result":true,"resultMessage":""}"""], Messages);
    }

    [Theory]
    [InlineData("init")]
    [InlineData("login")]
    public void Repeated_failures_back_off_doubling_up_to_thirty_seconds_and_reset_on_success(string request)
    {
        var sdk = new RecordingChannelSdk(clock);
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartListener();
        var times = request == "init" ? sdk.InitTimes : sdk.LoginTimes;
        Action fail = request == "init"
            ? () => listener.OnInitFailed(new SdkErrorRecord("no"))
            : () => listener.OnLoginFailed(new SdkErrorRecord("no"));
        Action succeed = request == "init"
            ? listener.OnInitSucceeded
            : () => listener.OnLoginSucceeded(new SdkUserRecord("u", "n", "t", ""));

        var gaps = new List<double>();
        foreach (var expected in new[] { 1, 2, 4, 8, 16, 30, 30 })
        {
            var before = clock.Now;
            fail();
            fail(); // a second failure while a retry waits does not add another
            while (times.Count == gaps.Count)
                Frame(0.25);
            gaps.Add((times[^1] - before).TotalSeconds);
            Assert.Equal(expected, gaps[^1]);
        }
        Assert.Equal(7, times.Count);

        succeed();
        var start = clock.Now;
        fail();
        while (times.Count == 7)
            Frame(0.25);
        Assert.Equal(1, (times[^1] - start).TotalSeconds);
    }

    [Fact]
    public void Switch_account_sends_a_switch_login_message_with_the_login_members()
    {
        var sdk = new RecordingChannelSdk { Channel = 3 };
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartListener();

        listener.OnSwitchAccountSucceeded(new SdkUserRecord("id", "name", "tok", "msg"));

        Assert.Equal(
            ["""{"type":"switchLogin","result":true,"channelId":3,"accountId":"id","accountName":"name","token":"tok","resultMessage":"msg","userData":""}"""],
            Messages);
    }

    [Fact]
    public void A_confirmed_exit_or_refused_privacy_ends_the_game_and_the_rest_sends_nothing()
    {
        var sdk = new RecordingChannelSdk();
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartListener();
        sdk.Calls.Clear();

        listener.OnSuccess("x");
        listener.OnFailure("x");
        listener.OnPrivacyAgreed();
        Assert.Empty(sdk.Calls);

        listener.OnExitSucceeded();
        listener.OnPrivacyRefused();
        Assert.Equal(["end game", "end game"], sdk.Calls);
        Assert.Empty(scope.Events);
        Assert.Equal(0, scope.QuitRequests);
    }

    private void PendingEngineHook(Action<string?> onMessage)
    {
        var previous = Orvek.Client.Sdk.PendingEngine.RaiseEvent;
        Orvek.Client.Sdk.PendingEngine.RaiseEvent = (name, args) =>
        {
            previous(name, args);
            onMessage((string?)args![0]);
        };
    }

    /// <summary>The simulation, with the time of every initialisation recorded.</summary>
    private sealed class RecordingSdkOverSimulation(SteppedSdkScheduler clock, int initFailures) : IChannelSdk
    {
        private readonly SimulatedChannelSdk inner = new(new SimulatedSdkSettings { InitFailuresBeforeSuccess = initFailures }, clock, () => { });

        public List<TimeSpan> InitTimes { get; } = new();

        public void Init()
        {
            InitTimes.Add(clock.Now);
            inner.Init();
        }

        public void RegisterListener(IChannelSdkListener listener) => inner.RegisterListener(listener);
        public void Login() => inner.Login();
        public void Logout() => inner.Logout();
        public void Pay(SdkOrderRecord order, SdkRoleRecord role) => inner.Pay(order, role);
        public void ReportRoleCreate(SdkRoleRecord role) => inner.ReportRoleCreate(role);
        public void ReportGameEntry(SdkRoleRecord role) => inner.ReportGameEntry(role);
        public void ReportRoleUpdate(SdkRoleRecord role) => inner.ReportRoleUpdate(role);
        public bool HasOwnExitDialog() => inner.HasOwnExitDialog();
        public void RunExitFlow() => inner.RunExitFlow();
        public void EndGame() => inner.EndGame();
        public int ChannelType() => inner.ChannelType();
    }
}
