/*
 * Tests the TimerManage component against a headless engine whose clock moves only when a test
 * steps it. The scope field is ready before the constructor adds the component, and xUnit builds a
 * new instance for each case, so no calls or timers carry over. Callbacks append to callTimes,
 * which the tests compare with the expected times or markers.
 */
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Framework;

public class TimerManageTests
{
    private readonly List<double> callTimes = new();
    private readonly EngineScope scope = new();
    private readonly TimerManage timers;

    public TimerManageTests() => timers = new SceneObject("Timers").AddComponent<TimerManage>();

    /// <summary>
    /// Rounding to one decimal removes the drift of summed 0.1 steps, so times compare equal to
    /// plain literals.
    /// </summary>
    private void Record() => callTimes.Add(System.Math.Round(Time.TimeSinceStart, 1));

    private void RunSeconds(double seconds)
    {
        // Rounding before the cast keeps a product just under a whole number from losing a step.
        for (var i = 0; i < (int)System.Math.Round(seconds * 10); i++)
        {
            scope.Engine.StepSeconds(0.1);
        }
    }

    [Theory]
    [InlineData(3, 0f, new[] { 0.0, 1.0, 2.0 })]
    [InlineData(3, 0.5f, new[] { 0.5, 1.5, 2.5 })]
    [InlineData(1, 2f, new[] { 2.0 })]
    [InlineData(0, 0f, new[] { 0.0 })]
    [InlineData(-5, 0f, new[] { 0.0 })]
    public void Loop_calls_max_of_count_and_one_times_a_second_apart_after_the_delay(int runNum, float delay, double[] expected)
    {
        using (scope)
        {
            var handle = timers.Loop(runNum, delay, Record);
            // Without a delay the first call happens inside Loop itself; otherwise it waits for
            // the clock. A count of -5 still gives one call.
            Assert.Equal(delay <= 0 ? 1 : 0, callTimes.Count);
            RunSeconds(5);
            Assert.Equal(expected, callTimes);
            Assert.True(handle.IsDone);
        }
    }

    [Fact]
    public void Wait_never_calls_within_the_call_and_Stop_cancels_it()
    {
        using (scope)
        {
            Assert.Same(timers, TimerManage.ins);
            // Even a zero wait is put off to the next step, hence the recorded 0.1.
            timers.Wait(0, Record);
            Assert.Empty(callTimes);
            var stopped = timers.Wait(0.3f, () => callTimes.Add(-1));
            timers.Stop(stopped);
            timers.Stop(null);
            RunSeconds(1);
            Assert.Equal(new[] { 0.1 }, callTimes);
        }
    }

    [Fact]
    public void With_time_standing_still_timed_waits_wait_but_the_end_of_frame_still_comes()
    {
        using (scope)
        {
            scope.Engine.Runtime.Time.TimeScale = 0;
            timers.Wait(0.1f, () => callTimes.Add(1));
            timers.Loop(2, 0.1f, () => callTimes.Add(2));
            timers.WaitFrame(() => callTimes.Add(3));
            RunSeconds(1);
            Assert.Equal(new double[] { 3 }, callTimes);
            // StopAll must cancel the two waits still pending, or they would fire once time runs
            // again.
            timers.StopAll();
            scope.Engine.Runtime.Time.TimeScale = 1;
            RunSeconds(1);
            Assert.Equal(new double[] { 3 }, callTimes);
        }
    }

    [Fact]
    public void Clip_length_by_exact_name_first_match_with_missing_entries_and_controllers_tolerated()
    {
        using (scope)
        {
            var animator = new SceneObject("Model").AddComponent<Orvek.Engine.Animation.Animator>();
            animator.runtimeAnimatorController = new Orvek.Engine.Animation.AnimatorController(
                null, new("run", 0.8f), new("attack", 1.25f), new("attack", 9f));

            // The first of the two attack clips wins. A name that matches no clip, by case or by
            // being null, gives 1.5.
            Assert.Equal(1.25f, timers.GetAniClipTime(animator, "attack"));
            Assert.Equal(0.8f, timers.GetAniClipTime(animator, "run"));
            Assert.Equal(1.5f, timers.GetAniClipTime(animator, "Attack"));
            Assert.Equal(1.5f, timers.GetAniClipTime(animator, null));
            Assert.Equal(0f, timers.GetAniClipTime(null, "run"));

            animator.runtimeAnimatorController = null;
            Assert.Equal(1.5f, timers.GetAniClipTime(animator, "run"));
            // A destroyed animator counts as a missing one and gives 0, not the 1.5 of an animator
            // without a controller.
            EngineObject.DestroyImmediate(animator.SceneObject);
            Assert.Equal(0f, timers.GetAniClipTime(animator, "run"));
        }
    }
}
