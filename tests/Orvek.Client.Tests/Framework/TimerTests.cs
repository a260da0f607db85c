/*
 * Pins down the stepping rules of OrvekTS.Timer without a running clock: each update call is one
 * step of 0.03 in single precision. The constructor initialises a new timer for each test, since
 * loop and update need its list. Handlers record their calls or change the timer while it is
 * stepping, and the tests then look at the calls made and at the timers left in the list.
 */
using OrvekTS;
using Timer = OrvekTS.Timer;

namespace Orvek.Client.Tests.Framework;

public class TimerTests
{
    private readonly Timer timer = new();
    private readonly object owner = new();

    public TimerTests() => timer.initInstance();

    /// <summary>
    /// Returns the steps, counted from 1, in which the argument list grew; several calls within one
    /// step would still give one entry.
    /// </summary>
    private List<int> StepsWithCalls(int steps, List<float> arguments)
    {
        var called = new List<int>();
        for (var step = 1; step <= steps; step++)
        {
            var before = arguments.Count;
            timer.update();
            if (arguments.Count > before)
            {
                called.Add(step);
            }
        }
        return called;
    }

    // Steps counted in single precision: three steps of 0.03 sum to just under 0.09, two to exactly 0.06.
    [Theory]
    [InlineData(0.5f, 2, 0f, new[] { 17, 34 }, 0.5f)]
    [InlineData(0.1f, 3, 0f, new[] { 4, 7, 10 }, 0.1f)]
    [InlineData(0.09f, 0, 0f, new[] { 4, 7, 10, 13 }, 0.09f)]
    [InlineData(0f, 1, 0.09f, new[] { 5 }, 0.03f)]
    [InlineData(0f, 1, 0.06f, new[] { 3 }, 0.03f)]
    [InlineData(0f, 1, 0f, new[] { 1 }, 0.03f)]
    [InlineData(0.01f, 0, 0f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14 }, 0.01f)]
    [InlineData(0.2f, -1, 0f, new[] { 7, 14 }, 0.2f)]
    public void Calls_land_on_the_steps_that_single_precision_sums_give(float interval, int repeat, float delay, int[] expected, float argument)
    {
        var arguments = new List<float>();
        // Time beyond the interval carries over: at 0.1 the call on step 4 (0.12) leaves 0.02, so
        // step 7 (0.11) is next. An interval of 0.01 still gives one call a step, with no catching
        // up. The step that uses up a delay does not call: 0.06 is reached on step 2 and the call
        // comes on step 3.
        var made = timer.loop(owner, arguments.Add, interval, repeat, false, delay);
        // Timers without a limit go on past the expected steps, so only the leading part of the 42
        // steps is compared.
        Assert.Equal(expected, StepsWithCalls(14 * 3, arguments).Take(expected.Length));
        // The handler receives the interval, or the step length of 0.03 when the interval is zero.
        Assert.All(arguments, a => Assert.Equal(argument, a));
        // A repeat of zero or less means no limit, so that timer is still listed, while a limited
        // one has left by now.
        Assert.Equal(repeat > 0 ? 0 : 1, timer.Timers.Count(t => ReferenceEquals(t, made)));
    }

    [Fact]
    public void Repeat_limits_the_calls_and_the_timer_then_leaves_the_list()
    {
        var arguments = new List<float>();
        timer.loop(owner, arguments.Add, 0.5f, 2);
        Assert.Equal(new[] { 17, 34 }, StepsWithCalls(60, arguments));
        Assert.Empty(timer.Timers);
    }

    [Fact]
    public void Newest_timers_are_called_first_and_a_timer_made_during_a_step_waits_for_the_next()
    {
        var order = new List<string>();
        timer.loop(owner, _ => order.Add("old"));
        var madeOne = false;
        // The flag makes only the first call add a timer. Being the newest, the added timer leads
        // the second step, ahead of the two that were there before it.
        timer.loop(owner, _ =>
        {
            order.Add("new");
            if (!madeOne)
            {
                madeOne = true;
                timer.once(owner, _ => order.Add("made"));
            }
        });
        timer.update();
        Assert.Equal(new[] { "new", "old" }, order);
        timer.update();
        Assert.Equal(new[] { "new", "old", "made", "new", "old" }, order);
    }

    [Fact]
    public void A_handler_that_clears_older_timers_neither_revisits_nor_overruns_the_list()
    {
        var calls = new List<string>();
        Action<float> oldest = _ => calls.Add("oldest");
        timer.loop(owner, oldest);
        timer.loop(owner, _ => calls.Add("middle"));
        // The list runs from oldest to newest, so once the oldest is gone, index 0 holds the
        // middle timer. The handler thus removes both timers the step has yet to reach, and only
        // its own remains.
        timer.loop(owner, _ =>
        {
            calls.Add("newest");
            timer.clear(oldest);
            timer.clear(timer.Timers[0]);
        });
        timer.update();
        Assert.Equal(new[] { "newest" }, calls);
        Assert.Single(timer.Timers);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_that_resets_the_timer_drops_every_older_timer_at_once(bool byInit)
    {
        var calls = new List<string>();
        timer.loop(owner, _ => calls.Add("oldest"));
        timer.loop(owner, _ => calls.Add("middle"));
        // The handler empties the list and adds a new timer while its own one-shot call is still
        // running. Ending that call must not remove the new timer, which first runs on the next
        // step. Both ways of resetting leave a list that loop can add to.
        timer.once(owner, _ =>
        {
            calls.Add("newest");
            if (byInit) timer.initInstance();
            else timer.destroyInstance();
            timer.loop(owner, _ => calls.Add("new"));
        });

        timer.update();
        Assert.Equal(["newest"], calls);
        timer.update();
        Assert.Equal(["newest", "new"], calls);
        Assert.Single(timer.Timers);
    }

    [Fact]
    public void Clear_by_handler_removes_every_match_and_clear_by_object_only_that_timer()
    {
        Action<float> shared = _ => { };
        timer.loop(owner, shared);
        timer.loop(owner, shared);
        var other = timer.loop(owner, _ => { });
        timer.loop(owner, null, 5);
        // Both timers sharing the handler go, leaving the other one and the one without a handler.
        timer.clear(shared);
        Assert.Equal(2, timer.Timers.Count);
        // The cast picks the overload that takes a handler; a null handler matches timers made
        // without one.
        timer.clear((Action<float>?)null);
        Assert.Same(other, Assert.Single(timer.Timers));
        // Clearing a timer object that was never listed, or is already cleared, changes nothing.
        timer.clear(new TimerObj(owner, null, 9, 0));
        timer.clear(other);
        timer.clear(other);
        Assert.Empty(timer.Timers);
    }

    [Fact]
    public void A_once_timer_that_clears_itself_is_removed_once_and_nothing_else_goes()
    {
        var keep = timer.loop(owner, _ => { }, 10);
        TimerObj? self = null;
        // The variable is set when once returns, before update runs the handler. The timer is then
        // ended both by its handler and by its last call, and the second removal must not take the
        // timer beside it.
        self = timer.once(owner, _ => timer.clear(self!));
        timer.update();
        Assert.Same(keep, Assert.Single(timer.Timers));
    }

    [Fact]
    public void A_throwing_handler_ends_the_step_and_a_failing_last_call_still_ends_its_timer()
    {
        var olderSteps = 0;
        var older = timer.loop(owner, _ => olderSteps++);
        var failingOnce = timer.once(owner, _ => throw new InvalidOperationException("once"));
        // The failing timer is newer and runs first, so the older one gets no time in this step,
        // yet the one-shot is already off the list.
        Assert.Throws<InvalidOperationException>(timer.update);
        Assert.Equal(0, older.accTime);
        Assert.DoesNotContain(failingOnce, timer.Timers);
        timer.update();
        Assert.Equal(1, olderSteps);

        var failingLoop = timer.loop(owner, _ => throw new InvalidOperationException("loop"));
        Assert.Throws<InvalidOperationException>(timer.update);
        // A timer without a repeat limit survives its own exception and would throw again on the
        // next step, so it is cleared before going on.
        Assert.Contains(failingLoop, timer.Timers);

        timer.clear(failingLoop);
        // A missing handler fails only when the call falls due, and the timer is still removed.
        timer.once(owner, null);
        Assert.Throws<NullReferenceException>(timer.update);
        Assert.Same(older, Assert.Single(timer.Timers));
    }

    [Fact]
    public void Logic_time_and_ids_follow_their_own_rules_across_resets()
    {
        timer.update();
        Assert.Equal(0.03f, timer.getLogicTime());
        // Logic time can be set from outside, and the next step adds to the new value.
        timer.logicTime = 10;
        timer.update();
        Assert.Equal(10f + 0.03f, timer.getLogicTime());

        Assert.Equal(1, timer.loop(owner, null, 1).uid);
        // Asking for an id uses it up, so the next timer gets 3.
        Assert.Equal(2, timer.getUID());
        Assert.Equal(3, timer.once(owner, null, 1).uid);
        timer.destroyInstance();
        Assert.Empty(timer.Timers);
        // Destroying the instance restarts the ids at 1 but leaves logic time as it was.
        Assert.Equal(1, timer.loop(owner, null, 1).uid);
        Assert.Equal(10.03f, timer.getLogicTime());
    }

    [Fact]
    public void A_timer_made_by_the_constructor_has_no_list_until_initialised()
    {
        var bare = new Timer();
        // Stepping and adding timers need the list that initInstance makes, whereas the id counter
        // works without it.
        Assert.Throws<NullReferenceException>(bare.update);
        Assert.Throws<NullReferenceException>(() => bare.loop(owner, null));
        Assert.Equal(1, bare.getUID());
        Assert.Same(Timer.Instance, Timer.Instance);
    }

    [Fact]
    public void CallLater_calls_the_bound_method_by_name_on_the_second_step_then_is_gone()
    {
        // The engine's script host routes calls by name; here a stand-in records them.
        using var engine = new Orvek.Engine.Testing.HeadlessEngine();
        var calls = new List<(object, string, object?[])>();
        // The resolver is static, so it replaces whatever routing was set before. It receives the
        // target, the name and only the trailing arguments, here 42.
        Orvek.Client.Framework.BoundCalls.Resolver = (target, name, args) => calls.Add((target, name, args));
        timer.callLater("Hit", owner, 42);
        timer.update();
        Assert.Empty(calls);
        timer.update();
        var (target, name, args) = Assert.Single(calls);
        Assert.Equal((owner, "Hit"), (target, name));
        Assert.Equal(new object?[] { 42 }, args);
        Assert.Empty(timer.Timers);
    }
}
