/*
 * Pins down the rules of SteppedSdkScheduler, whose clock moves only by the time given to Step.
 * Actions are posted, Step is called with a chosen span, and a list shows which ran and in what
 * order. TimeSpan.Zero is used where only the passing of a step matters, and real spans where a
 * delay must fall due.
 */
using Orvek.Engine.Sdk;

namespace Orvek.Engine.Tests.Sdk;

public class SteppedSdkSchedulerTests
{
    [Fact]
    public void Posted_actions_run_on_the_next_step_in_order_and_what_they_post_waits_a_step()
    {
        var scheduler = new SteppedSdkScheduler();
        var ran = new List<string>();
        scheduler.PostNextFrame(() =>
        {
            ran.Add("a");
            // Posted while the step is running. If the scheduler took it up in the same step, an
            // action that reposts itself would never let Step return.
            scheduler.PostNextFrame(() => ran.Add("c"));
        });
        scheduler.PostNextFrame(() => ran.Add("b"));

        Assert.Empty(ran);
        scheduler.Step(TimeSpan.Zero);
        Assert.Equal(["a", "b"], ran);
        scheduler.Step(TimeSpan.Zero);
        Assert.Equal(["a", "b", "c"], ran);
    }

    [Fact]
    public void Delayed_actions_run_on_the_first_step_at_which_they_are_due()
    {
        var scheduler = new SteppedSdkScheduler();
        var ran = new List<string>();
        // The longer delay is posted first, so running in posting order would give the wrong
        // result.
        scheduler.PostAfter(TimeSpan.FromSeconds(2), () => ran.Add("2s"));
        scheduler.PostAfter(TimeSpan.FromSeconds(1), () => ran.Add("1s"));

        scheduler.Step(TimeSpan.FromSeconds(0.9));
        Assert.Empty(ran);
        // 0.9 s and 0.1 s add up to exactly 1 s, and an action is due when its time is reached,
        // not only once it is passed.
        scheduler.Step(TimeSpan.FromSeconds(0.1));
        Assert.Equal(["1s"], ran);
        scheduler.Step(TimeSpan.FromSeconds(5));
        Assert.Equal(["1s", "2s"], ran);
        Assert.Equal(0, scheduler.PendingCount);
    }

    [Fact]
    public void A_throwing_action_does_not_stop_the_others()
    {
        var scheduler = new SteppedSdkScheduler();
        var ran = new List<string>();
        scheduler.PostNextFrame(() => throw new InvalidOperationException("boom"));
        scheduler.PostNextFrame(() => ran.Add("after"));

        // With no ActionFailed handler the exception leaves Step, but only after the remaining
        // actions have run, as the list shows.
        var ex = Assert.Throws<InvalidOperationException>(() => scheduler.Step(TimeSpan.Zero));
        Assert.Equal("boom", ex.Message);
        Assert.Equal(["after"], ran);

        var reported = new List<Exception>();
        scheduler.ActionFailed += reported.Add;
        scheduler.PostNextFrame(() => throw new InvalidOperationException("again"));
        // With a handler attached the exception goes to it instead, and Step returns normally.
        scheduler.Step(TimeSpan.Zero);
        Assert.Single(reported);
    }

    [Fact]
    public void With_a_frame_source_nothing_runs_in_the_frame_it_was_posted_in()
    {
        // The scheduler reads this variable through the lambda, so changing it here is what moves
        // the frame on.
        long frame = 1;
        var scheduler = new SteppedSdkScheduler(() => frame);
        var ran = new List<string>();
        scheduler.PostNextFrame(() => ran.Add("posted in frame 1"));

        // The frame number is still the one the action was posted in, so a step alone does not
        // release it.
        scheduler.Step(TimeSpan.Zero);
        Assert.Empty(ran);
        frame = 2;
        scheduler.Step(TimeSpan.Zero);
        Assert.Equal(["posted in frame 1"], ran);
    }
}
