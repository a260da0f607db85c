/*
 * Drives SimulatedChannelSdk with a SteppedSdkScheduler, so a test decides when a frame passes and
 * no engine or real time is involved. A test creates the SDK with its settings, registers a
 * listener, makes calls and then steps with Frame to let the outcomes through. What arrived is
 * read from a RecordingSdkListener. Calls made before a listener exists are queued by the SDK, and
 * several tests rest on that order of events.
 */
using Orvek.Engine.Sdk;

namespace Orvek.Engine.Tests.Sdk;

public class SimulatedChannelSdkTests
{
    private readonly SteppedSdkScheduler scheduler = new();
    /// <summary>
    /// Counts calls of the host callback given to the SDK. xunit makes a new instance of the class
    /// for each test, so it starts at zero.
    /// </summary>
    private int endGameCalls;

    /// <summary>
    /// The SDK shares the scheduler field with Frame; one built on another scheduler would never
    /// deliver when Frame is called.
    /// </summary>
    private SimulatedChannelSdk Create(SimulatedSdkSettings? settings = null) =>
        new(settings ?? new SimulatedSdkSettings(), scheduler, () => endGameCalls++);

    /// <summary>
    /// One step of a sixtieth of a second. The outcomes tested here need just the step, not a
    /// particular length of time.
    /// </summary>
    private void Frame() => scheduler.Step(TimeSpan.FromSeconds(1.0 / 60));

    [Fact]
    public void Outcomes_arrive_one_frame_after_the_call()
    {
        var sdk = Create();
        var listener = new RecordingSdkListener();
        sdk.RegisterListener(listener);

        sdk.Init();
        sdk.Login();
        // Nothing may come back from inside the call itself, so callers can finish their own work
        // before the listener is told.
        Assert.Empty(listener.Calls);
        Frame();
        Assert.Equal(["init ok", "login ok"], listener.Calls);
    }

    [Fact]
    public void Init_fails_the_configured_number_of_times_then_succeeds()
    {
        var sdk = Create(new SimulatedSdkSettings { InitFailuresBeforeSuccess = 2 });
        var listener = new RecordingSdkListener();
        sdk.RegisterListener(listener);

        // With two failures configured, calls 1 and 2 fail and calls 3 and 4 succeed. The fourth
        // shows that success lasts once the failures are used up.
        for (var i = 0; i < 4; i++)
        {
            sdk.Init();
            Frame();
        }

        Assert.Equal(["init failed", "init failed", "init ok", "init ok"], listener.Calls);
    }

    [Fact]
    public void Outcomes_wait_for_a_listener_and_keep_their_order()
    {
        var sdk = Create();
        sdk.Init();
        sdk.Logout();
        // Two frames pass with no listener, so both outcomes are due well before one registers and
        // would be lost if they were not kept.
        Frame();
        Frame();

        var listener = new RecordingSdkListener();
        sdk.RegisterListener(listener);
        sdk.Login();
        // Registering does not deliver the backlog on the spot; it waits for the next frame and
        // comes ahead of the newer login.
        Assert.Empty(listener.Calls);
        Frame();
        Assert.Equal(["init ok", "logout ok", "login ok"], listener.Calls);
    }

    [Fact]
    public void Only_the_latest_listener_receives_outcomes()
    {
        var sdk = Create();
        var first = new RecordingSdkListener();
        var second = new RecordingSdkListener();
        sdk.RegisterListener(first);
        sdk.Init();
        // The listener is swapped between the call and its frame, which shows that the receiver is
        // chosen on delivery, not when Init is called.
        sdk.RegisterListener(second);
        Frame();

        Assert.Empty(first.Calls);
        Assert.Equal(["init ok"], second.Calls);
    }

    [Fact]
    public void Login_reports_the_configured_user()
    {
        var sdk = Create(new SimulatedSdkSettings { LoginUserId = "u1", LoginUserName = "玩家", LoginToken = null });
        var listener = new RecordingSdkListener();
        sdk.RegisterListener(listener);
        sdk.Login();
        Frame();

        var user = Assert.IsType<SdkUserRecord>(Assert.Single(listener.Records));
        // Compared by value. The null token passes through unchanged, and the last member is an
        // empty string because no setting here gives it.
        Assert.Equal(new SdkUserRecord("u1", "玩家", null, ""), user);
    }

    [Theory]
    [InlineData(SimulatedPayOutcome.Success, "pay ok")]
    [InlineData(SimulatedPayOutcome.Cancel, "pay cancelled")]
    [InlineData(SimulatedPayOutcome.Failure, "pay failed")]
    public void Pay_gives_the_configured_outcome_with_the_order_echoed(SimulatedPayOutcome outcome, string expected)
    {
        var sdk = Create(new SimulatedSdkSettings { PayOutcome = outcome });
        var listener = new RecordingSdkListener();
        sdk.RegisterListener(listener);
        // The order id and extras must come back in the result whatever the outcome, since that is
        // how a caller matches a result to its order.
        sdk.Pay(new SdkOrderRecord { CpOrderId = "cp-7", ExtrasParams = "extra" }, new SdkRoleRecord());
        Frame();

        Assert.Equal([expected], listener.Calls);
        var result = Assert.IsType<SdkPayResult>(listener.Records[0]);
        Assert.Equal("cp-7", result.CpOrderId);
        Assert.Equal("extra", result.ExtraParam);
        // The SDK makes up this id itself; the test asks only that there is one, not what it looks
        // like.
        Assert.False(string.IsNullOrEmpty(result.OrderId));
    }

    [Fact]
    public void Exit_flow_confirms_on_the_next_frame_and_end_game_calls_the_host()
    {
        var sdk = Create(new SimulatedSdkSettings { HasOwnExitDialog = true, ChannelType = 42 });
        var listener = new RecordingSdkListener();
        sdk.RegisterListener(listener);

        Assert.True(sdk.HasOwnExitDialog());
        Assert.Equal(42, sdk.ChannelType());
        sdk.RunExitFlow();
        Frame();
        Assert.Equal(["exit ok"], listener.Calls);

        // Confirming the exit only informs the listener. The host callback runs when EndGame is
        // called, and then at once, with no frame between.
        Assert.Equal(0, endGameCalls);
        sdk.EndGame();
        Assert.Equal(1, endGameCalls);
    }

    [Fact]
    public void A_throwing_listener_does_not_strand_the_queued_outcomes()
    {
        var sdk = Create();
        sdk.Init();
        sdk.Logout();
        // This frame passes without a listener, so both outcomes are waiting when the throwing one
        // registers.
        Frame();

        var listener = new ThrowOnceListener();
        sdk.RegisterListener(listener);
        // The exception from the listener travels through the SDK and out of scheduler.Step, as no
        // ActionFailed handler is attached.
        Assert.Throws<InvalidOperationException>(Frame);
        Frame();
        // OnInitSucceeded writes nothing to Inner, so the expected list holds the logout alone. It
        // must have arrived by the end of the second frame and exactly once.
        Assert.Equal(["logout ok"], listener.Inner.Calls);
    }

    /// <summary>
    /// Throws on the first init outcome and passes the other callbacks to Inner, where they can be
    /// read.
    /// </summary>
    private sealed class ThrowOnceListener : IChannelSdkListener
    {
        public RecordingSdkListener Inner { get; } = new();
        private bool thrown;

        public void OnInitSucceeded()
        {
            if (!thrown)
            {
                // Set before the throw; otherwise a later init outcome would throw again.
                thrown = true;
                throw new InvalidOperationException("listener failed");
            }
        }

        public void OnInitFailed(SdkErrorRecord error) => Inner.OnInitFailed(error);
        public void OnLoginSucceeded(SdkUserRecord user) => Inner.OnLoginSucceeded(user);
        public void OnSwitchAccountSucceeded(SdkUserRecord user) => Inner.OnSwitchAccountSucceeded(user);
        public void OnLoginFailed(SdkErrorRecord error) => Inner.OnLoginFailed(error);
        public void OnLogoutSucceeded() => Inner.OnLogoutSucceeded();
        public void OnPaySucceeded(SdkPayResult result) => Inner.OnPaySucceeded(result);
        public void OnPayCancelled(SdkPayResult result) => Inner.OnPayCancelled(result);
        public void OnPayFailed(SdkPayResult result) => Inner.OnPayFailed(result);
        public void OnExitSucceeded() => Inner.OnExitSucceeded();
        public void OnSuccess(string? message) => Inner.OnSuccess(message);
        public void OnFailure(string? message) => Inner.OnFailure(message);
        public void OnPrivacyAgreed() => Inner.OnPrivacyAgreed();
        public void OnPrivacyRefused() => Inner.OnPrivacyRefused();
    }
}
