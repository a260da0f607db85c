/*
 * Pins the contract of EventCenter: bind stores a handler with its bound object under an event
 * name, eventFunc calls the handlers of that name, and unbind or unbindAll remove them by object.
 * Most tests bind handlers made by Record and compare the labels left in calls, so both the order
 * and the number of calls are checked. The duplicate test has its own class in the shared statics
 * collection, because it changes Log's debug state and reads the console.
 */
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class EventCenterTests
{
    private readonly EventCenter centre = new();
    private readonly List<string> calls = new();
    private readonly object a = new();
    private readonly object b = new();

    /// <summary>
    /// Makes a new handler that ignores its arguments and adds the label to calls when it runs.
    /// </summary>
    private EventCenter.EventCallBack Record(string label) => (self, _) => calls.Add(label);

    /// <summary>
    /// Tuple equality compares arrays by reference, so the very payload array must reach both
    /// handlers. Null arguments are passed on as null, and a name without bindings is raised
    /// without effect.
    /// </summary>
    [Fact]
    public void Handlers_run_in_binding_order_with_their_bound_object_and_the_same_argument_array()
    {
        var seen = new List<(object?, object?[]?)>();
        centre.bind("E", a, (self, args) => seen.Add((self, args)));
        centre.bind("E", b, (self, args) => seen.Add((self, args)));
        var payload = new object?[] { 1.5f };
        centre.eventFunc("E", payload);
        centre.eventFunc("E", null);
        centre.eventFunc("nobody");
        Assert.Equal(new (object?, object?[]?)[] { (a, payload), (b, payload), (a, null), (b, null) }, seen);
    }

    /// <summary>
    /// Removal goes backwards: the first unbind takes h2, the second h1. The third finds nothing
    /// and the name "never" was not bound, yet neither throws.
    /// </summary>
    [Fact]
    public void Unbind_takes_the_most_recent_binding_of_the_object_and_more_unbinds_change_nothing()
    {
        centre.bind("E", a, Record("h1"));
        centre.bind("E", a, Record("h2"));
        centre.unbind("E", a);
        centre.eventFunc("E");
        Assert.Equal(new[] { "h1" }, calls);
        centre.unbind("E", a);
        centre.unbind("E", a);
        centre.unbind("never", a);
        centre.eventFunc("E");
        Assert.Equal(new[] { "h1" }, calls);

        // A name whose bindings all went takes new ones as before.
        centre.bind("E", b, Record("again"));
        centre.eventFunc("E");
        Assert.Equal(new[] { "h1", "again" }, calls);
    }

    [Fact]
    public void UnbindAll_removes_the_object_everywhere_and_leaves_others()
    {
        centre.bind("only", a, Record("a-only"));
        centre.bind("both", a, Record("a-both"));
        centre.bind("both", b, Record("b-both"));
        centre.unbindAll(a);
        centre.eventFunc("both");
        centre.eventFunc("only");
        Assert.Equal(new[] { "b-both" }, calls);
    }

    /// <summary>
    /// During the first raise the handler removes b and adds "late", but neither "removed" nor
    /// "late" runs: b's handler is already out, and the new one waits for the next raise.
    /// </summary>
    [Fact]
    public void Changes_made_by_a_handler_during_a_raise_take_effect_from_the_next_raise()
    {
        centre.bind("E", a, (_, _) =>
        {
            calls.Add("first");
            centre.unbind("E", b);
            centre.bind("E", new object(), Record("late"));
        });
        centre.bind("E", b, Record("removed"));
        centre.eventFunc("E");
        Assert.Equal(new[] { "first" }, calls);
        calls.Clear();
        // Without this the first handler would run again, adding another "first" and another late
        // binding.
        centre.unbindAll(a);
        centre.eventFunc("E");
        Assert.Equal(new[] { "late" }, calls);
    }

    /// <summary>
    /// Entries without an object or without a handler are passed over, so b's handler still runs.
    /// Unbinding with null is accepted too and leaves b's binding in place.
    /// </summary>
    [Fact]
    public void A_null_bound_object_or_a_missing_handler_is_skipped_without_starving_later_handlers()
    {
        centre.bind("E", null, Record("null-owner"));
        centre.bind("E", a, null);
        centre.bind("E", b, Record("b"));
        centre.eventFunc("E");
        Assert.Equal(new[] { "b" }, calls);
        centre.unbind("E", null);
        centre.unbind("E", a);
        centre.eventFunc("E");
        Assert.Equal(new[] { "b", "b" }, calls);
    }

    /// <summary>
    /// The exception leaves eventFunc unwrapped, and b's handler, bound after the throwing one, is
    /// not reached.
    /// </summary>
    [Fact]
    public void A_throwing_handler_ends_the_raise_and_reaches_the_raiser()
    {
        centre.bind("E", a, (_, _) => throw new InvalidOperationException("boom"));
        centre.bind("E", b, Record("after"));
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => centre.eventFunc("E")).Message);
        Assert.Empty(calls);
    }

    /// <summary>
    /// The inner raise is an ordinary call inside the first outer handler, so "inner" is recorded
    /// before control returns to the loop that reaches "outer-2".
    /// </summary>
    [Fact]
    public void A_nested_raise_runs_completely_before_the_outer_one_goes_on()
    {
        centre.bind("outer", a, (_, _) =>
        {
            calls.Add("outer-1");
            centre.eventFunc("inner");
        });
        centre.bind("outer", b, Record("outer-2"));
        centre.bind("inner", a, Record("inner"));
        centre.eventFunc("outer");
        Assert.Equal(new[] { "outer-1", "inner", "outer-2" }, calls);
    }

    [Fact]
    public void A_null_event_name_is_refused_without_change()
    {
        Assert.Throws<ArgumentNullException>(() => centre.bind(null!, a, Record("x")));
        Assert.Throws<ArgumentNullException>(() => centre.unbind(null!, a));
        Assert.Throws<ArgumentNullException>(() => centre.eventFunc(null!));
    }

    /// <summary>
    /// The binding is made on this test's own centre, so raising the same name on the shared
    /// instance must leave calls empty.
    /// </summary>
    [Fact]
    public void The_shared_centre_is_one_instance_and_separate_centres_share_nothing()
    {
        Assert.Same(EventCenter.Instance, EventCenter.Instance);
        centre.bind("shared-check", a, Record("x"));
        EventCenter.Instance.eventFunc("shared-check");
        Assert.Empty(calls);
    }
}

[Collection(SharedStaticsCollection.Name)]
public class EventCenterDuplicateTests
{
    /// <summary>
    /// A duplicate means the same object and the same handler together. The second bind is dropped
    /// with a warning, while the third has another object and stays, so one raise counts to 2.
    /// </summary>
    [Fact]
    public void Binding_the_same_object_and_handler_twice_keeps_one_binding_and_warns()
    {
        Log.setDeBug();
        var centre = new EventCenter();
        var owner = new object();
        var count = 0;
        EventCenter.EventCallBack handler = (_, _) => count++;
        using var capture = new ConsoleCapture();
        centre.bind("E", owner, handler);
        centre.bind("E", owner, handler);
        centre.bind("E", new object(), handler);
        centre.eventFunc("E");
        Assert.Equal(2, count);
        Assert.Equal(new[] { ("warning", "EventCenter 重复注册事件, E   ") }, capture.Lines);
    }
}
