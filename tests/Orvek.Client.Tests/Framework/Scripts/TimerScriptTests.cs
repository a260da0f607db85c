/*
 * Drives the script timer from JavaScript through the client's bindings. Each test opens its own
 * ScriptScope, runs the shared setup line to get an initialised timer, and steps it by calling
 * update, so no real time passes. Results come back as JSON text or as the message of a caught
 * error, which checks argument forms, call order and number widening in one comparison.
 */
using Orvek.Client.Tests.Framework;

namespace Orvek.Client.Tests.Framework.Scripts;

[Collection(SharedStaticsCollection.Name)]
public class TimerScriptTests
{
    /// <summary>
    /// Through ErrorOf these constants live inside a function, so a test may repeat the setup there
    /// after a Run that declared them at top level.
    /// </summary>
    private const string Setup = "const t = new host.OrvekTS.Timer(); t.initInstance(); const o = {}; const f = () => {}; ";

    [Theory]
    [InlineData("t.loop(o)", "invalid arguments to loop")]
    [InlineData("t.loop(o, f, 'slow')", "invalid arguments to loop")]
    [InlineData("t.loop(o, f, 1, 2, false, 0, 9)", "invalid arguments to loop")]
    [InlineData("t.loop(o, 5)", "invalid arguments to loop")]
    [InlineData("t.once(o)", "invalid arguments to once")]
    [InlineData("t.once(o, f, 1, 2)", "invalid arguments to once")]
    [InlineData("t.clear()", "invalid arguments to clear")]
    [InlineData("t.clear(f, f)", "invalid arguments to clear")]
    [InlineData("t.clear(3)", "invalid arguments to clear")]
    [InlineData("t.callLater('x')", "invalid arguments to callLater")]
    [InlineData("t.loop(o, f); t.loop(o, null, 0.5, 2, true, 1); t.once(o, f, 0.1); t.clear(undefined); t.clear(null); t.callLater(null, o)", null)]
    public void Checked_members_accept_their_forms_and_refuse_the_rest(string call, string? error)
    {
        // A null expectation means that nothing was thrown; its row chains the accepted forms in
        // one script.
        using var js = new ScriptScope();
        Assert.Equal(error, js.ErrorOf(Setup + call));
    }

    [Fact]
    public void Loops_once_and_clear_by_function_or_timer_object_work_from_a_script()
    {
        using var js = new ScriptScope();
        // Step one calls the newest timer first, so once comes before the two registrations of
        // every. Clearing every drops both. The 0.5 timer is due on step 17 (17 x 0.03 = 0.51) and
        // is cleared with one repeat left, before its second call on step 34. In all, 57 steps
        // give a logic time of about 1.71.
        var result = js.Run(Setup + """
            const got = [];
            const every = (dt) => got.push('every ' + dt);
            t.loop(o, every);
            t.loop(o, every);
            const twice = t.loop(o, (dt) => got.push('half ' + dt), 0.5, 2);
            t.once(o, (dt) => got.push('once ' + dt));
            t.update();
            t.clear(every);
            for (let i = 0; i < 16; i++) t.update();
            t.clear(twice);
            for (let i = 0; i < 40; i++) t.update();
            JSON.stringify([got, t.getLogicTime() > 1.7, twice.repeat, twice.uid])
            """);
        Assert.Equal(
            """[["once 0.029999999329447746","every 0.029999999329447746","every 0.029999999329447746","half 0.5"],true,1,3]""",
            result);
    }

    [Fact]
    public void CallLater_calls_a_bound_method_on_the_second_step_and_refuses_a_method_that_is_not_bound()
    {
        using var js = new ScriptScope();
        // The timer calls eventFunc by name on the centre with 'later' and 42, and the centre
        // passes 42 on to the bound handler. Nothing has arrived after the first step.
        var result = js.Run(Setup + """
            const centre = new host.OrvekTS.EventCenter();
            const got = [];
            centre.bind('later', o, (self, args) => got.push(args.GetValue(0)));
            t.callLater('eventFunc', centre, 'later', 42);
            t.update();
            const afterOne = got.length;
            t.update();
            JSON.stringify([afterOne, got])
            """);
        Assert.Equal("[0,[42]]", result);

        // A generic method is public but has no binding, so it cannot be called by name.
        var error = js.ErrorOf(Setup + "t.callLater('getObj', new host.OrvekTS.ObjectPool()); t.update(); t.update()");
        Assert.StartsWith("c# exception:", error);
        Assert.Contains("no bound method getObj", error);
        Assert.Contains("no bound method hit", js.ErrorOf(Setup + "t.callLater('hit', { hit() {} }); t.update(); t.update()"));
        // The failed call still ends its one-shot timer: the next step is quiet.
        Assert.Null(js.ErrorOf(Setup + "t.callLater('getObj', new host.OrvekTS.ObjectPool()); t.update(); try { t.update(); } catch (e) {} t.update()"));
    }

    [Fact]
    public void Script_time_and_timer_fields_widen_from_single_precision()
    {
        // Values held in single precision show their exact double form in a script: 0.3 reads back
        // as 0.30000001192092896.
        using var js = new ScriptScope();
        Assert.Equal("[0.029999999329447746,10.029999732971191,0.30000001192092896]", js.Run(Setup + """
            t.update();
            const first = t.logicTime;
            t.logicTime = 10;
            t.update();
            const made = new host.OrvekTS.TimerObj(o, null, 1, 0, 0.3);
            JSON.stringify([first, t.getLogicTime(), made.interval])
            """));
    }
}
