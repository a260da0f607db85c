/*
 * Checks how the framework types behave when JavaScript calls them through the host object: which
 * can be constructed, how values are converted and which argument forms are refused. ScriptScope
 * gives each test a script environment with an engine; Run returns the result of a script, and
 * ErrorOf its error text or null when it succeeds. Several tests then compare with the host side,
 * by reading statics or stepping the engine. The class belongs to the console collection, as one
 * test captures console output.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using OrvekTS;

namespace Orvek.Client.Tests.Framework.Scripts;

[Collection(ConsoleCollection.Name)]
public class FrameworkScriptTests
{
    [Theory]
    [InlineData("OrvekTS.ReferencePool")]
    [InlineData("OrvekTS.IReference")]
    [InlineData("OrvekTS.ObjectPoolIT")]
    [InlineData("OrvekTS.IStaticBehaviour")]
    [InlineData("OrvekTS.CfgObject")]
    [InlineData("OrvekTS.LoggerHelperExporter")]
    [InlineData("OrvekTS.RandomHelper")]
    [InlineData("OrvekTS.RandomEx")]
    public void Types_that_cannot_be_made_refuse_construction_with_their_full_name(string type)
    {
        using var js = new ScriptScope();
        Assert.Equal("invalid arguments to " + type + " constructor", js.ErrorOf("new host." + type + "()"));
    }

    [Fact]
    public void Constants_read_their_values_widened_and_cannot_be_written()
    {
        using var js = new ScriptScope();
        // Writing TICK and heroBagNums raises no error, or the script would end before its result,
        // and the reads after it still give the old values. Member names and values can differ:
        // OPEN_VIEW holds TS_OPEN_VIEW. Floats arrive as doubles, which shows their
        // single-precision digits.
        Assert.Equal(
            """["TICK","TS_OPEN_VIEW","TS_PERLOAD_VIEW","LOG_2_UI",0.029999999329447746,1.399999976158142,0.00800000037997961,0,20]""",
            js.Run("""
                const E = host.OrvekTS.TSEvent, G = host.OrvekTS.GameConst;
                E.TICK = 'changed';
                G.heroBagNums = 99;
                JSON.stringify([E.TICK, E.OPEN_VIEW, E.PERLOAD_VIEW, host.OrvekTS.CmdEvent.LOG_2_UI,
                    G.GameUpdateCD, G.role_scale, G.role_info_scale, G.roleDisplayType, G.heroBagNums])
                """));
    }

    [Fact]
    public void A_vector_slot_hands_out_copies_and_keeps_what_is_assigned()
    {
        using var js = new ScriptScope();
        // GameConstTests expects a zero vector in this static field, so the old value is put back
        // at the end.
        var saved = GameConst.skill_effect_offset;
        try
        {
            js.Run("host.OrvekTS.GameConst.skill_effect_offset = host.OrvekTS.GameConst.fingerDragOffset");
            Assert.Equal(new Vector3(0, 50, 0), GameConst.skill_effect_offset);
            // The operator compares objects by identity, so true means that two reads gave two
            // separate objects.
            Assert.Equal(true, js.Run("host.OrvekTS.GameConst.fingerDragOffset !== host.OrvekTS.GameConst.fingerDragOffset"));
        }
        finally
        {
            GameConst.skill_effect_offset = saved;
        }
    }

    [Fact]
    public void Sixty_four_bit_values_cross_as_big_integers_both_ways()
    {
        using var js = new ScriptScope();
        // The n suffix marks BigInt literals, and the bounds of wide are the lowest and highest
        // long. JSON.stringify throws on a BigInt, so such values go through String first. Equal
        // bounds return the bound itself, even at the lowest long. A 32-bit value fits exactly in
        // a JavaScript number and is not turned into a BigInt.
        Assert.Equal("""["bigint","bigint","bigint","5","-9223372036854775808","true","0","number"]""", js.Run("""
            const R = host.OrvekTS.RandomHelper;
            const wide = R.NextLong(-(2n ** 63n), 2n ** 63n - 1n);
            JSON.stringify([typeof R.RandInt64(), typeof R.RandUInt64(), typeof wide,
                String(R.NextLong(5n, 5n)), String(R.NextLong(-(2n ** 63n), -(2n ** 63n))),
                String(wide >= -(2n ** 63n)), String(host.OrvekTS.Logger.useTime), typeof R.RandUInt32()])
            """));
        // Only the start is compared, because .NET adds the parameter name after the message.
        Assert.StartsWith("c# exception:minValue is great than maxValue", js.ErrorOf("host.OrvekTS.RandomHelper.NextLong(6n, 5n)"));
    }

    /// <summary>
    /// GetRandoms(2, 5, 7) gives a host collection with 5 and 6, which is accepted as weights. A
    /// script array, a bare number and a missing argument are refused, and this kind of collection
    /// takes no second argument.
    /// </summary>
    [Theory]
    [InlineData("R.RandomByWeight(R.GetRandoms(2, 5, 7))", null)]
    [InlineData("R.RandomByWeight([1, 2])", "invalid arguments to RandomByWeight")]
    [InlineData("R.RandomByWeight(R.GetRandoms(2, 5, 7), 8)", "invalid arguments to RandomByWeight")]
    [InlineData("R.RandomByWeight()", "invalid arguments to RandomByWeight")]
    [InlineData("R.RandomByWeight(7)", "invalid arguments to RandomByWeight")]
    public void RandomByWeight_takes_host_weight_collections_only(string call, string? error)
    {
        using var js = new ScriptScope();
        Assert.Equal(error, js.ErrorOf("const R = host.OrvekTS.RandomHelper; " + call));
    }

    [Fact]
    public void The_reference_pool_reaches_scripts_through_its_untyped_operations()
    {
        using var js = new ScriptScope();
        // A trace follows the message after ",stack:", so the text is cut there. If no error came,
        // the empty string makes the comparison fail instead of a null reference.
        Assert.Equal("c# exception:Reference is invalid.", (js.ErrorOf("host.OrvekTS.ReferencePool.Release(null)") ?? "").Split(",stack:")[0]);
        Assert.Equal(true, js.Run("host.OrvekTS.ReferencePool.GetAllReferencePoolInfos().Length === host.OrvekTS.ReferencePool.Count"));
        Assert.Equal("invalid arguments to OrvekTS.ReferencePoolInfo constructor", js.ErrorOf("new host.OrvekTS.ReferencePoolInfo(1)"));
        // The form without arguments is accepted and gives counters of zero.
        Assert.Equal(0, Convert.ToInt32(js.Run("new host.OrvekTS.ReferencePoolInfo().UsingReferenceCount")));
    }

    [Fact]
    public void Frame_actions_from_scripts_run_each_frame_and_the_same_function_removes_them()
    {
        using var js = new ScriptScope();
        // frames and tick live on globalThis because later scripts need them, and RemoveAction
        // must be given the same function object that was added.
        js.Run("""
            globalThis.frames = 0;
            globalThis.tick = () => frames++;
            const b = host.OrvekTS.Behaviour.GetStaticInstance('Update');
            b.AddAction('Update', tick);
            """);
        js.Engine.Step(2);
        // The action was added through the 'Update' instance and is removed through the
        // 'LateUpdate' one, so both must lead to the same list of 'Update' actions.
        js.Run("host.OrvekTS.Behaviour.GetStaticInstance('LateUpdate').RemoveAction('Update', tick)");
        js.Engine.Step(2);
        // The two frames before the removal count, the two after it do not.
        Assert.Equal(2, Convert.ToInt32(js.Run("frames")));
        // The lookup is case-sensitive, and an unknown name gives null instead of an error.
        Assert.Equal(true, js.Run("host.OrvekTS.Behaviour.GetStaticInstance('update') === null"));
    }

    [Fact]
    public void Pools_check_the_get_arguments_and_hand_out_parked_objects()
    {
        using var js = new ScriptScope();
        // The objects stay on globalThis so that the separate scripts below work on the same pools
        // and the same parked object.
        js.Run("""
            globalThis.pool = new host.OrvekTS.GameObjectPool();
            globalThis.ui = new host.OrvekTS.GObjectPool();
            globalThis.parked = new host.Orvek.Engine.Core.SceneObject('parked');
            pool.Put(parked);
            """);
        Assert.Equal("invalid arguments to Get", js.ErrorOf("pool.Get(5)"));
        Assert.Equal("invalid arguments to Get", js.ErrorOf("ui.Get('x')"));
        // A null condition is accepted like a missing one, and an empty pool answers both with
        // null.
        Assert.Equal(true, js.Run("ui.Get() === null && ui.Get(null) === null"));
        Assert.Equal("false 1", js.Run("parked.ActiveSelf + ' ' + pool.Count"));
        // JavaScript evaluates the operands from left to right, so ActiveSelf and Count are read
        // after Get has shown the object and emptied the pool.
        Assert.Equal("true true 0", js.Run("(pool.Get() === parked) + ' ' + parked.ActiveSelf + ' ' + pool.Count"));
    }

    [Fact]
    public void Log_and_Logger_check_their_forms_and_stay_quiet_in_a_player_build()
    {
        using var js = new ScriptScope();
        // With Log switched on, silence from the Logger calls below can only be Logger's own
        // doing.
        js.Run("host.OrvekTS.Log.setDeBug()");
        using var capture = new ConsoleCapture();
        // These forms are accepted, so there is no error, and they write nothing: the lines
        // compared below come from the Log calls alone.
        Assert.Null(js.ErrorOf("host.OrvekTS.Logger.Log('quiet'); host.OrvekTS.Logger.Log({}); host.OrvekTS.Logger.Assert(false, 'x')"));
        Assert.Equal("invalid arguments to Log", js.ErrorOf("host.OrvekTS.Logger.Log()"));
        Assert.Equal("invalid arguments to Assert", js.ErrorOf("host.OrvekTS.Logger.Assert('no', 'x')"));
        js.Run("host.OrvekTS.Log.log('a', null, 3, 0.5); host.OrvekTS.Log.logWarning(); host.OrvekTS.Log.logError(true)");
        // Script values are written as .NET text, so true becomes True, and null leaves only its
        // three spaces.
        Assert.Equal(new[] { ("log", "a      3   0.5   "), ("warning", ""), ("error", "True   ") }, capture.Lines);
        Assert.Equal(true, js.Run("host.OrvekTS.Logger.useMemory.endsWith(' mb')"));
    }
}
