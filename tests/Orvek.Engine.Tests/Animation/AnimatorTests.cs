/*
 * Checks how an Animator plays the states of an AnimatorController and how clip events reach the
 * components beside it. A test opens a HeadlessEngine, builds a controller, puts it on a new scene
 * object through NewAnimator, and moves engine time on with Run. What happened is then read from
 * GetCurrentAnimatorStateInfo, from the Calls list that the Receiver component fills, or from a
 * LogCapture.
 */
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// The text hashed here must match the name given to AddState, since shortNameHash and HasState
    /// are compared by this hash.
    /// </summary>
    private static readonly int Idle = Animator.StringToHash("idle");
    private static readonly int RunHash = Animator.StringToHash("run");

    private static Animator NewAnimator(AnimatorController controller)
    {
        var animator = new SceneObject("model").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void Starts_in_the_first_state_and_advances_by_frame_time_times_both_speeds()
    {
        using var engine = new HeadlessEngine();
        var controller = new AnimatorController();
        controller.AddState("idle", new AnimationClip("idle", 2f));
        controller.AddState("run", new AnimationClip("run", 1f), speed: 2f);
        var animator = NewAnimator(controller);

        Assert.Equal(Idle, animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Run(engine, 0.5);
        // Idle is 2 s long at speed 1, so 0.5 s of frames gives 0.5 / 2 = 0.25.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        animator.speed = 0.5f;
        animator.Play("run", 0, 0.5f);
        // Play takes effect at once: the new state is read before another frame runs. Its last
        // argument is a fraction of the clip, not seconds.
        var entered = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(entered.IsName("run"));
        Assert.Equal((0.5f, 2f, 0.5f), (entered.normalizedTime, entered.speed, entered.speedMultiplier));
        Run(engine, 0.5);
        // 0.5 s × animator speed 0.5 × state speed 2 moves the 1 s clip on by 0.5, from 0.5 to 1.
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        // Time standing still stops the animation too.
        engine.Runtime.Time.TimeScale = 0;
        Run(engine, 0.5);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    [Fact]
    public void States_are_found_by_hash_on_the_base_layer_only_and_an_unknown_state_changes_nothing()
    {
        using var engine = new HeadlessEngine();
        using var log = new LogCapture();
        // This clip comes in without AddState, yet animationClips lists it, ahead of the clip of
        // the idle state.
        var controller = new AnimatorController(new AnimationClip("extra", 3f));
        controller.AddState("idle", new AnimationClip("idle", 1f));
        var animator = NewAnimator(controller);

        Assert.True(animator.HasState(0, Idle));
        Assert.False(animator.HasState(0, RunHash));
        Assert.False(animator.HasState(1, Idle));
        Assert.Equal(new[] { "extra", "idle" }, controller.animationClips.Select(c => c!.name));

        // An unknown state leaves idle playing and logs a warning instead of throwing, whereas
        // asking for the state info of layer 1 does throw.
        animator.Play(RunHash);
        Assert.Equal(Idle, animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentAnimatorStateInfo(1));

        // With no controller there is no state: the hash reads 0 and HasState answers false,
        // without an exception.
        var bare = new SceneObject("bare").AddComponent<Animator>();
        Assert.Equal(0, bare.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.False(bare.HasState(0, Idle));
        Assert.Throws<ArgumentException>(() => controller.AddState("idle"));
    }

    [Fact]
    public void Clip_events_call_methods_by_name_including_private_ones_once_per_pass_and_per_loop()
    {
        using var engine = new HeadlessEngine();
        using var log = new LogCapture();
        var controller = new AnimatorController();
        // Hit sits at time 0, so the very first frame must raise it. Done sits exactly where the
        // second quarter-second frame ends.
        controller.AddState("once", new AnimationClip("once", 1f, loop: false, new ClipEvent(0f, "Hit"), new ClipEvent(0.5f, "Done")));
        controller.AddState("loop", new AnimationClip("loop", 1f, loop: true, new ClipEvent(0.5f, "Hit")));
        var animator = NewAnimator(controller);
        var receiver = animator.SceneObject!.AddComponent<Receiver>();
        var second = animator.SceneObject!.AddComponent<Receiver>();

        Run(engine, 0.25);
        Assert.Equal(new[] { "Hit" }, receiver.Calls);
        Run(engine, 0.25);
        // Carries time past the 1 s end of the clip, which does not loop, so neither event may
        // come again.
        Run(engine, 1);
        Assert.Equal(new[] { "Hit", "Done" }, receiver.Calls);
        Assert.Equal(receiver.Calls, second.Calls);

        animator.Play("loop");
        Run(engine, 0.3);
        Run(engine, 0.3);
        // The two runs of 0.3 s reach 0.6 and pass 0.5 once; one more second reaches 1.6 and
        // passes 1.5, the same event in the second loop. That makes two more Hits.
        Run(engine, 1);
        Assert.Equal(new[] { "Hit", "Done", "Hit", "Hit" }, receiver.Calls);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void A_failing_receiver_is_reported_and_the_others_still_hear_the_event_an_unheard_one_is_warned()
    {
        using var engine = new HeadlessEngine();
        using var log = new LogCapture();
        var controller = new AnimatorController();
        // Both events fall within the first 0.25 s frame, so the warning about Nobody also shows
        // that the exception from Fail does not cut off later events.
        controller.AddState("a", new AnimationClip("a", 1f, loop: false, new ClipEvent(0.1f, "Fail"), new ClipEvent(0.2f, "Nobody")));
        var animator = NewAnimator(controller);
        var receiver = animator.SceneObject!.AddComponent<Receiver>();

        Run(engine, 0.3);

        Assert.Equal(new[] { "Fail" }, receiver.Calls);
        Assert.Single(log.Exceptions);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Warning && e.Text.Contains("Nobody", StringComparison.Ordinal));
    }

    /// <summary>
    /// The methods are private and nothing here calls them directly; a clip event finds them by
    /// name, so renaming one breaks the tests.
    /// </summary>
    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();

        private void Hit() => Calls.Add("Hit");

        private void Done() => Calls.Add("Done");

        private void Fail()
        {
            // Recorded before the throw, so Calls proves that the method was reached.
            Calls.Add("Fail");
            throw new InvalidOperationException("receiver failed");
        }
    }

    // Frames of at most a quarter second: the engine counts no more than a third of a second per frame.
    private static void Run(HeadlessEngine engine, double seconds)
    {
        // The tolerance keeps a rounding remainder from adding an extra, almost empty frame. For
        // 0.3 the steps are 0.25 and 0.05.
        for (var left = seconds; left > 1e-9; left -= 0.25)
        {
            engine.StepSeconds(System.Math.Min(0.25, left));
        }
    }
}
