/*
 * Checks EventCenter from scripts that ScriptScope runs over the host bindings: how arguments
 * arrive, how functions and owners are recognised, and how calls and errors cross between host and
 * script. The tests that use the shared Instance take their handlers off again, and the class
 * belongs to the shared-statics collection.
 */
using Orvek.Client.Tests.Framework;
using OrvekTS;

namespace Orvek.Client.Tests.Framework.Scripts;

[Collection(SharedStaticsCollection.Name)]
public class EventCenterScriptTests
{
    [Fact]
    public void Raising_from_a_script_passes_the_further_values_as_the_argument_array()
    {
        using var js = new ScriptScope();
        // Each raise pushes four values: whether self is the bound owner, the argument count and
        // the first two arguments. args is a host array, hence Length and GetValue, and it leaves
        // out the event name. A raise with the name alone gives an array of length 0, not null.
        var seen = js.Run("""
            const centre = new host.OrvekTS.EventCenter();
            const owner = {};
            const got = [];
            centre.bind('E', owner, (self, args) => got.push(self === owner, args.Length, args.Length ? args.GetValue(0) : null, args.Length ? args.GetValue(1) : null));
            centre.eventFunc('E', 1.5, 'two');
            centre.eventFunc('E');
            const listener = () => {};
            centre.add_callback(listener);
            centre.remove_callback(listener);
            JSON.stringify(got)
            """);
        Assert.Equal("""[true,2,1.5,"two",true,0,null,null]""", seen);
    }

    /// <summary>
    /// No argument, a number and a plain object: none of them is a string that could serve as the
    /// event name.
    /// </summary>
    [Theory]
    [InlineData("centre.eventFunc()")]
    [InlineData("centre.eventFunc(5)")]
    [InlineData("centre.eventFunc({})")]
    public void EventFunc_without_a_name_first_is_refused(string call)
    {
        using var js = new ScriptScope();
        Assert.Equal("invalid arguments to eventFunc",
            js.ErrorOf("const centre = new host.OrvekTS.EventCenter(); " + call));
    }

    [Fact]
    public void The_same_function_binds_once_per_owner_and_unbind_finds_the_owner_again()
    {
        using var js = new ScriptScope();
        // Binding the same handler twice for one owner counts once, so the first raise makes calls
        // 1. The raise after unbind must add nothing, which works only if the host recognises
        // owner as the object given to bind.
        var calls = js.Run("""
            const centre = host.OrvekTS.EventCenter.Instance;
            const owner = {};
            let calls = 0;
            const handler = () => calls++;
            centre.bind('script-identity', owner, handler);
            centre.bind('script-identity', owner, handler);
            centre.eventFunc('script-identity');
            centre.unbind('script-identity', owner);
            centre.eventFunc('script-identity');
            calls
            """);
        Assert.Equal(1, Convert.ToInt32(calls));
    }

    [Fact]
    public void Host_raises_reach_script_handlers_and_a_script_failure_reaches_the_host()
    {
        using var js = new ScriptScope();
        // ticks sits on globalThis because a later Run reads it. globalThis is also the owner of
        // both handlers, so one unbindAll removes them together.
        js.Run("""
            globalThis.ticks = [];
            host.OrvekTS.EventCenter.Instance.bind(host.OrvekTS.TSEvent.TICK, globalThis, (self, args) => ticks.push(args.GetValue(0)));
            host.OrvekTS.EventCenter.Instance.bind('script-fails', globalThis, () => { throw new Error('from script'); });
            """);
        try
        {
            EventCenter.Instance.eventFunc(TSEvent.TICK, 0.02f);
            // A script number is a double, so 0.02f shows its single-precision value.
            Assert.Equal("[0.019999999552965164]", js.Run("JSON.stringify(ticks)"));
            // The exception type is left open; what matters is that the script's own message gets
            // through.
            var error = Assert.ThrowsAny<Exception>(() => EventCenter.Instance.eventFunc("script-fails"));
            Assert.Contains("from script", error.Message);
        }
        finally
        {
            // Runs even when a check fails, because Instance would otherwise keep handlers that
            // belong to a closed script scope.
            js.Run("host.OrvekTS.EventCenter.Instance.unbindAll(globalThis)");
        }
    }
}
