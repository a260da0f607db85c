/*
 * Tests the per-frame hooks that scripts attach to. Behaviour.GetStaticInstance gives the
 * component that keeps actions for Update, LateUpdate and FixedUpdate, and stepping the headless
 * engine runs them in passes. The last test covers the separate update list of GlobalMonoBehavior,
 * which handles a failing action by logging it. Actions write to the calls list, whose content and
 * order are the evidence.
 */
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

[Collection(SharedStaticsCollection.Name)]
public class UpdateActionTests
{
    private readonly List<string> calls = new();

    [Fact]
    public void The_three_exact_names_give_one_component_and_any_other_name_gives_nothing()
    {
        using var scope = new EngineScope();
        var update = Behaviour.GetStaticInstance("Update");
        Assert.NotNull(update);
        Assert.Same(update, Behaviour.GetStaticInstance("LateUpdate"));
        Assert.Same(update, Behaviour.GetStaticInstance("FixedUpdate"));
        Assert.Null(Behaviour.GetStaticInstance("update"));
        Assert.Null(Behaviour.GetStaticInstance(null));
        Assert.Equal("UpdateAction", ((UpdateAction)update!).SceneObject!.Name);
        // Three successful lookups must leave one Boot root, not one for each name.
        Assert.Single(Scene.RootObjects, r => r.Name == "Boot");
    }

    [Fact]
    public void Duplicates_are_called_each_time_and_removal_takes_one_at_a_time()
    {
        using var scope = new EngineScope();
        var target = Behaviour.GetStaticInstance("Update")!;
        Action tick = () => calls.Add("tick");
        // Only these two adds count: names are case-sensitive, and a null name or null action is
        // ignored.
        target.AddAction("Update", tick);
        target.AddAction("Update", tick);
        target.AddAction("update", tick);
        target.AddAction(null, tick);
        target.AddAction("Update", null);
        scope.Engine.Step();
        Assert.Equal(2, calls.Count);
        // Takes away one of the two registrations; the unknown action and the null after it remove
        // nothing, so the next step adds one call.
        target.RemoveAction("Update", tick);
        target.RemoveAction("Update", () => { });
        target.RemoveAction("Update", null);
        scope.Engine.Step();
        Assert.Equal(3, calls.Count);
        target.RemoveAction("Update", tick);
        scope.Engine.Step();
        Assert.Equal(3, calls.Count);
        // Removing the last action leaves the hook null again, not an empty list.
        Assert.Null(((UpdateAction)target).JsOnUpdate);
    }

    [Fact]
    public void Passes_run_fixed_steps_then_frame_then_late_and_an_action_removing_itself_finishes_the_pass()
    {
        using var scope = new EngineScope();
        var target = Behaviour.GetStaticInstance("Update")!;
        Action? self = null;
        // The lambda reads the variable when it runs, so it can name itself for removal. The
        // removal counts from the next frame, and the action after it still runs in this one.
        self = () =>
        {
            calls.Add("self");
            target.RemoveAction("Update", self);
        };
        target.AddAction("Update", self);
        target.AddAction("Update", () => calls.Add("after"));
        target.AddAction("LateUpdate", () => calls.Add("late"));
        target.AddAction("FixedUpdate", () => calls.Add("fixed"));
        // This frame is long enough for two fixed passes, while the later one of 0.005 seconds
        // brings none.
        scope.Engine.StepSeconds(0.05);
        Assert.Equal(new[] { "fixed", "fixed", "self", "after", "late" }, calls);
        calls.Clear();
        scope.Engine.StepSeconds(0.005);
        Assert.Equal(new[] { "after", "late" }, calls);
    }

    [Fact]
    public void A_throwing_action_ends_only_that_pass_of_that_frame()
    {
        using var scope = new EngineScope();
        var target = Behaviour.GetStaticInstance("Update")!;
        var fail = true;
        // While it throws, the second Update action is skipped but the LateUpdate pass still runs.
        // Both actions stay registered, so the next frame calls them.
        target.AddAction("Update", () =>
        {
            if (fail)
            {
                throw new InvalidOperationException("boom");
            }
            calls.Add("first");
        });
        target.AddAction("Update", () => calls.Add("second"));
        target.AddAction("LateUpdate", () => calls.Add("late"));
        scope.Engine.Step();
        Assert.Equal(new[] { "late" }, calls);
        fail = false;
        scope.Engine.Step();
        Assert.Equal(new[] { "late", "first", "second", "late" }, calls);
    }

    [Fact]
    public void The_global_list_logs_a_failing_frame_and_carries_on_next_frame()
    {
        using var scope = new EngineScope();
        Log.setDeBug();
        var global = new SceneObject("Global").AddComponent<GlobalMonoBehavior>();
        var fail = true;
        global.AddUpdate(() =>
        {
            if (fail)
            {
                throw new InvalidOperationException("boom");
            }
        });
        // Registered after the failing action, so it is skipped in the first frame, runs in the
        // second and is removed before the third.
        var counted = global.AddUpdate(() => calls.Add("counted"));
        using var capture = new ConsoleCapture();
        scope.Engine.Step();
        Assert.Empty(calls);
        // The logged text joins a fixed prefix, the exception's message and trailing spaces, and
        // is matched exactly.
        Assert.Contains(("error", "Global Update Errorboom   "), capture.Lines);
        fail = false;
        scope.Engine.Step();
        global.RemoveUpdate(counted);
        global.RemoveUpdate(null);
        scope.Engine.Step();
        Assert.Equal(new[] { "counted" }, calls);
    }
}
