/*
 * Follows SDK outcomes through the listener to the JSON messages that scripts receive, and checks
 * when they arrive. Register creates a scene object whose listener registers with the SDK on the
 * next frame, so tests install the SDK first and then step frames. Some tests use the simulated
 * SDK, which answers a frame later; others use the recorder and call the listener by hand. The
 * retry tests also measure the back-off between failed requests on the scope's clock.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Sdk;

namespace Orvek.Client.Tests.Sdk;

[Collection(SharedStaticsCollection.Name)]
public sealed class SdkChannelQuickListenerTests : IDisposable
{
    private readonly SdkTestScope scope = new();

    public void Dispose() => scope.Dispose();

    private const string InitMessage = """{"type":"init","result":true,"resultMessage":""}""";

    private SdkChannelQuick RegisteredChannel()
    {
        var channel = new SdkChannelQuick();
        Assert.True(channel.Register());
        return channel;
    }

    /// <summary>
    /// Needs ChannelSdkRuntime.Sdk to be set beforehand. The frame lets the new listener register,
    /// which leaves a register entry in a recording SDK; tests that compare whole call lists clear
    /// it first.
    /// </summary>
    private SdkChannelQuickListener StartedListener()
    {
        var channel = RegisteredChannel();
        scope.Frame();
        var listener = SceneObject.Find("SdkChannelQuickListener")!.GetComponent<SdkChannelQuickListener>()!;
        Assert.Same(channel, listener.SdkChannelQuick);
        return listener;
    }

    [Fact]
    public void The_simulated_sdk_drives_init_login_logout_and_pay_to_the_exact_messages()
    {
        // The user name contains quotes and the token is null, so the expected login message shows
        // an escaped string and a JSON null.
        ChannelSdkRuntime.InstallSimulation(
            new SimulatedSdkSettings { LoginUserId = "10086", LoginUserName = "勇者\"一号\"", LoginToken = null, ChannelType = 12 });
        var channel = RegisteredChannel();

        // Straight after Register the listener is not registered yet; the outcome waits for it.
        channel.Init("", null);
        scope.Frames(3);
        Assert.Equal([InitMessage], scope.Messages);

        // The init message does not set the channel's flag; without this call the guard would
        // refuse the login below.
        channel.InitResult(true);
        channel.Login("", null);
        Assert.Single(scope.Messages);
        scope.Frame();
        channel.Logout(null);
        // Several frames are needed because a logout is followed by a new login request, whose
        // outcome arrives later. That is why the login message appears twice in the expected list.
        scope.Frames(3);
        // PayRecharge answers false even though the payment succeeds; the outcome comes as a
        // message whose text is the order's extrasParams.
        Assert.False(channel.PayRecharge(SdkJsonFixtures.Pay(overrides: ("extrasParams", "\"订单-1\"")), null));
        scope.Frame();

        const string login = """{"type":"login","result":true,"channelId":12,"accountId":"10086","accountName":"勇者\"一号\"","token":null,"resultMessage":"","userData":""}""";
        Assert.Equal(
            [
                InitMessage,
                login,
                """{"type":"logout","result":true,"resultMessage":""}""",
                login,
                """{"type":"payRecharge","result":true,"resultMessage":"订单-1"}""",
            ],
            scope.Messages);
        // The login messages leave this flag alone; it changes through the channel's result
        // methods, which the test did not call for login.
        Assert.False(channel.Logined);
    }

    [Fact]
    public void Outcomes_arrive_on_the_frame_after_the_call()
    {
        ChannelSdkRuntime.InstallSimulation(new SimulatedSdkSettings());
        var channel = RegisteredChannel();
        // This frame registers the listener, so the wait measured below belongs to the outcome
        // alone and not to the registration.
        scope.Frame();

        channel.Init("", null);
        Assert.Empty(scope.Messages);
        scope.Frame();
        Assert.Equal([InitMessage], scope.Messages);
    }

    [Fact]
    public void After_a_logout_the_scripts_see_the_message_before_the_sdk_is_asked_to_log_in()
    {
        var sdk = new RecordingChannelSdk();
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartedListener();
        var order = new List<string>();
        // The handler copies the SDK's calls at the moment the message arrives, which makes the
        // order visible. The list doubles as the owner key for unbinding.
        OrvekTS.EventCenter.Instance.bind("SDK_RECEIVE_MESSAGE", order, (_, _) => order.Add("message, sdk: " + string.Join(",", sdk.Calls)));
        try
        {
            sdk.Calls.Clear();
            listener.OnLogoutSucceeded();
        }
        finally
        {
            // The event centre is shared between tests, so a handler left bound would also run in
            // later ones.
            OrvekTS.EventCenter.Instance.unbindAll(order);
        }

        // Nothing stands after the colon, so no login had been requested when the message came;
        // the login entry was added afterwards.
        Assert.Equal(["message, sdk: "], order);
        Assert.Equal(["login"], sdk.Calls);
    }

    [Theory]
    [InlineData(SimulatedPayOutcome.Success, true)]
    [InlineData(SimulatedPayOutcome.Cancel, false)]
    [InlineData(SimulatedPayOutcome.Failure, false)]
    public void Pay_outcomes_become_one_message_with_the_result(SimulatedPayOutcome outcome, bool result)
    {
        ChannelSdkRuntime.InstallSimulation(new SimulatedSdkSettings { PayOutcome = outcome });
        RegisteredChannel().PayRecharge(SdkJsonFixtures.Pay(), null);
        scope.Frames(2);

        // Cancel and failure look the same to the scripts: result is false, and resultMessage is
        // still the order's extrasParams, whose fixture value equals its name.
        Assert.Equal([$$"""{"type":"payRecharge","result":{{(result ? "true" : "false")}},"resultMessage":"extrasParams"}"""], scope.Messages);
    }

    [Fact]
    public void Init_failing_twice_is_retried_after_one_then_two_seconds_and_reported_once()
    {
        var sdk = new TimedSimulation(scope, initFailures: 2);
        ChannelSdkRuntime.Sdk = sdk;
        StartedListener();

        // A second channel object is enough, since both reach the same installed SDK and the
        // listener is already registered there.
        new SdkChannelQuick().Init("", null);
        // Five seconds of frames leave room for the waits of one and two seconds and for the
        // third, successful attempt. The two failures send no message.
        scope.Frames(60 * 5);

        // Each gap is the back-off plus the frame the failure takes to arrive.
        Assert.Equal(3, sdk.InitTimes.Count);
        Assert.InRange(sdk.InitTimes[1] - sdk.InitTimes[0], 1.0, 1.0 + 2.5 / 60);
        Assert.InRange(sdk.InitTimes[2] - sdk.InitTimes[1], 2.0, 2.0 + 2.5 / 60);
        Assert.Equal([InitMessage], scope.Messages);
    }

    [Theory]
    [InlineData("init")]
    [InlineData("login")]
    public void Repeated_failures_back_off_doubling_up_to_thirty_seconds_and_reset_on_success(string request)
    {
        var sdk = new RecordingChannelSdk(() => scope.Now);
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartedListener();
        // The chosen list is the one that grows when the retried request reaches the SDK, so init
        // and login share the same measurement.
        var times = request == "init" ? sdk.InitTimes : sdk.LoginTimes;
        Action fail = request == "init"
            ? () => listener.OnInitFailed(new SdkErrorRecord("no"))
            : () => listener.OnLoginFailed(new SdkErrorRecord("no"));
        Action succeed = request == "init"
            ? listener.OnInitSucceeded
            : () => listener.OnLoginSucceeded(new SdkUserRecord("u", "n", "t", ""));

        // Fails the request, then steps frames until the SDK sees one more, and returns the time
        // between the two. Each call thus advances the back-off by one stage.
        double RetryDelay()
        {
            var before = scope.Now;
            var count = times.Count;
            fail();
            fail(); // a second failure while a retry waits adds no other
            while (times.Count == count)
                scope.Engine.StepSeconds(0.25);
            // Had the second failure scheduled its own retry, two requests could fall on the same
            // frame and the count would grow by two.
            Assert.Equal(count + 1, times.Count);
            return times[^1] - before;
        }

        // Frames of a quarter second: a retry runs on the first frame at which it is due.
        foreach (var expected in new[] { 1, 2, 4, 8, 16, 30, 30 })
            Assert.InRange(RetryDelay(), expected, expected + 0.25 + 1e-9);

        // Success resets the back-off, so the next failure waits one second again and not thirty.
        succeed();
        Assert.InRange(RetryDelay(), 1, 1.25 + 1e-9);
    }

    [Fact]
    public void A_destroyed_listener_retries_nothing()
    {
        var sdk = new RecordingChannelSdk();
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartedListener();

        // This schedules a retry one second ahead. The eleven frames below make 2.75 seconds, so a
        // surviving retry would have been recorded; nothing else in the test asks for init.
        listener.OnInitFailed(new SdkErrorRecord("no"));
        EngineObject.Destroy(listener.SceneObject);
        scope.Engine.StepSeconds(0.25);
        for (var i = 0; i < 10; i++)
            scope.Engine.StepSeconds(0.25);

        Assert.DoesNotContain("init", sdk.Calls);
    }

    [Fact]
    public void Switch_account_sends_a_switch_login_message_with_the_login_members()
    {
        var sdk = new RecordingChannelSdk { Channel = 3 };
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartedListener();

        listener.OnSwitchAccountSucceeded(new SdkUserRecord("id", "name", "tok", "msg"));

        Assert.Equal(
            ["""{"type":"switchLogin","result":true,"channelId":3,"accountId":"id","accountName":"name","token":"tok","resultMessage":"msg","userData":""}"""],
            scope.Messages);
    }

    [Fact]
    public void A_confirmed_exit_or_refused_privacy_ends_the_game_and_the_rest_sends_nothing()
    {
        var sdk = new RecordingChannelSdk();
        ChannelSdkRuntime.Sdk = sdk;
        var listener = StartedListener();
        sdk.Calls.Clear();

        // These three notifications need no reaction: they cause neither an SDK call nor, as the
        // last assertion confirms, an event.
        listener.OnSuccess("x");
        listener.OnFailure("x");
        listener.OnPrivacyAgreed();
        Assert.Empty(sdk.Calls);

        listener.OnExitSucceeded();
        listener.OnPrivacyRefused();
        Assert.Equal(["end game", "end game"], sdk.Calls);
        Assert.Empty(scope.Events);
    }

    [Fact]
    public void Each_register_adds_one_more_listener_object_and_the_sdk_keeps_the_latest()
    {
        var sdk = new RecordingChannelSdk();
        ChannelSdkRuntime.Sdk = sdk;
        var channel = new SdkChannelQuick();
        channel.Register();
        channel.Register();
        // Register itself does not touch the SDK; both listeners register during the frame that
        // follows.
        Assert.Empty(sdk.Calls);
        scope.Frame();

        var listeners = scope.Engine.Runtime.RootObjects.Where(o => o.Name == "SdkChannelQuickListener").ToList();
        Assert.Equal(2, listeners.Count);
        Assert.Equal(["register", "register"], sdk.Calls);
        // The objects register in the order they were created, so the second listener overwrites
        // the first.
        Assert.Same(listeners[1].GetComponent<SdkChannelQuickListener>(), sdk.Listener);
    }

    /// <summary>The simulation, with the real time of every initialisation recorded.</summary>
    private sealed class TimedSimulation(SdkTestScope scope, int initFailures) : IChannelSdk
    {
        private readonly SimulatedChannelSdk inner = new(
            new SimulatedSdkSettings { InitFailuresBeforeSuccess = initFailures }, ChannelSdkRuntime.Scheduler, () => { });

        public List<double> InitTimes { get; } = new();

        public void Init()
        {
            // The time is noted before forwarding, so it marks the request and not its outcome.
            // Everything else passes straight to the inner simulation, which answers the listener
            // directly.
            InitTimes.Add(scope.Now);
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
