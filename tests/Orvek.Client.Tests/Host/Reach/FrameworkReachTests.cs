/*
 * Runs script bundles against the host's framework types and compares what the scripts saw with
 * fixed text. Each script gathers its results in a global that C# reads back with Eval, while log
 * output is read from the run's captured entries. The long test uses a booted run and waits over
 * frames for a done flag, since timers and frame actions report late; the others read their
 * results as soon as the run has started. The log switch and the reference pools are static, so
 * one test can affect the next.
 */
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>The framework services as a game's bundle uses them: events, frame actions, timers, pools, logs, random draws.</summary>
[Collection("Engine")]
public class FrameworkReachTests
{
    /// <summary>
    /// One script walks through the framework and notes a label and value per area. Immediate
    /// results are noted while the script body runs; frame, timer and wait results are noted by the
    /// LateUpdate action once twenty Update frames have been counted.
    /// </summary>
    [Fact]
    public void A_bundle_reaches_every_framework_type_by_itself()
    {
        // The switch that setDeBug turns on is static, and the check that 'before' stays unlogged
        // needs logging to be off when the script starts.
        Log.ResetForTests();
        // The LateUpdate action steps the script timer by hand with timer.update, so without it
        // neither the loop nor the once callback would be driven by this script. Random inputs
        // leave a single possible outcome: weights 0, 4, 0 can pick just index 1, and the range
        // from 2 to 3 excludes its upper end and gives 2. The stopped service loop would push
        // 'never', so its absence from the waits shows that Stop worked.
        using var run = BootedBundle.Start("""
            const ts = host.OrvekTS;
            const Core = host.Orvek.Engine.Core;
            const seen = globalThis.seen = [];
            const note = (label, value) => seen.push(label + '=' + value);

            // The event centre: the host raises the step events, the bundle raises its own.
            const centre = ts.EventCenter.Instance;
            const owner = {};
            let ticks = 0;
            centre.bind(ts.TSEvent.TICK, owner, () => ticks++);
            centre.bind('score', owner, (self, args) => note('score', (self === owner) + ' ' + args[0] + ' ' + args.length));
            centre.eventFunc('score', 7, 'x');
            const listener = () => {};
            centre.add_callback(listener);
            centre.remove_callback(listener);
            const entry = new ts.EventCenter.EventObj();
            entry.init(owner, listener);
            const held = entry.thisObj === owner && entry.handler === listener;
            entry.recycleToObjectPool();
            note('entry', held + ' ' + entry.thisObj);

            // The shared names and numbers.
            note('names', [ts.TSEvent.RENDER_TICK, ts.GameEvent.GAME_START, ts.CmdEvent.LOG_2_UI, ts.AssetEvent.ASSET_INIT,
                ts.AddressablesEvent.LOAD_ADDRESSABLES_OVER, ts.UIViewEvent.VIEW_OPEN].join(' '));
            note('constants', ts.GameConst.heroBagNums + ' ' + ts.GameConst.GameUpdateCD.toFixed(2) + ' ' + ts.GameConst.skill_effect_offset.y);
            note('abstract', [ts.CfgObject, ts.IStaticBehaviour, ts.ObjectPoolIT, ts.IReference].map(t => {
                try { new t(); return 'made'; } catch (e) { return e.message; }
            }).join('; '));
            note('game', typeof new ts.GameMgr());

            // Frame actions on the engine's frame lists.
            let frames = 0;
            const onFrame = () => frames++;
            const lists = ts.Behaviour.GetStaticInstance('Update');
            lists.AddAction('Update', onFrame);

            // The script-stepped timer and the engine-timed waits of the boot scene's timer service.
            const timer = ts.Timer.Instance;
            const stepped = [];
            const every = timer.loop(owner, (dt) => stepped.push('loop ' + dt.toFixed(2)), 0.06, 2);
            timer.once(owner, () => stepped.push('once'), 0.03);
            const lamp = new Core.SceneObject('lamp');
            timer.callLater('SetActive', lamp, false);
            const waits = [];
            const service = host.TimerManage.ins;
            service.Wait(0.2, () => waits.push('wait'));
            service.WaitFrame(() => waits.push('frame'));
            const stopped = service.Loop(3, 0.1, () => waits.push('never'));
            service.Stop(stopped);

            // Pools: class objects, references, scene objects and UI objects.
            new ts.ObjectPool().clear();
            const Pool = ts.ReferencePool;
            Pool.Add(ts.MapGridObjects, 2);
            const cells = Pool.Acquire(ts.MapGridObjects);
            cells.Add(5n);
            Pool.Release(cells);
            const info = Array.from(Pool.GetAllReferencePoolInfos()).find(i => i.Type.Name === 'MapGridObjects');
            note('references', [cells.Count, info.UnusedReferenceCount, info.AcquireReferenceCount, info.ReleaseReferenceCount,
                new ts.ReferencePoolInfo().UsingReferenceCount, Pool.Count > 0].join(' '));
            const parked = new ts.GameObjectPool();
            const crate = new Core.SceneObject('crate');
            parked.Put(crate);
            note('scene pool', [crate.ActiveSelf, parked.Get((o) => o.Name === 'barrel'), parked.Get((o) => o.Name === 'crate') === crate, parked.Count].join(' '));
            const panels = new ts.GObjectPool();
            const panel = new host.Orvek.Engine.Ui.UiComponent();
            panels.Put(panel);
            note('ui pool', [panels.Count, panels.Get() === panel, panels.Count].join(' '));

            // Random draws, on the shared generator and on one passed in.
            const R = ts.RandomHelper;
            const weights = new host['int[]'](3);
            weights[1] = 4;
            const bounds = new host['int[]'](2);
            bounds[0] = 3; bounds[1] = 4;
            const scaled = new host.System.Collections.Generic['List<int>']();
            scaled.Add(0); scaled.Add(5);
            note('random', [R.RandomByWeight(weights), R.RandomArray_Len2(bounds), R.RandomByWeight(scaled, 5), R.RandomNumber(2, 3),
                [...R.GetRandoms(3, 0, 3)].sort().join(''), R.RandFloat01() < 1, typeof R.RandomBool(), typeof R.RandInt64(),
                typeof ts.RandomEx.RandUInt64(R.random), ts.RandomEx.RandInt32(R.random) >= 0].join(' '));

            // Logs: silent until switched on.
            ts.Log.log('before');
            ts.Log.setDeBug();
            ts.Log.log('shown', 1);
            ts.Log.logWarning('careful');
            ts.Log.tevLog('tev');
            ts.Logger.LogStackTrace('trace');
            ts.Logger.Log('formatted {0}', 2);
            note('logger', ts.Logger.useMemory.endsWith(' mb') + ' ' + typeof ts.Logger.useTime + ' ' + ts.LoggerHelperExporter.ScriptCallHost[0].Name);

            // Later frames finish the road.
            const finish = () => {
                if (frames < 20) return;
                lists.RemoveAction('Update', onFrame);
                centre.unbindAll(owner);
                note('frames', ticks > 0 && frames >= 20);
                note('timer', stepped.join(', ') + ' | ' + lamp.ActiveSelf + ' | ' + (timer.getLogicTime() > 0.1) + ' ' + (timer.getUID() > every.uid));
                note('waits', waits.join(' '));
                globalThis.done = true;
            };
            ts.Behaviour.GetStaticInstance('LateUpdate').AddAction('LateUpdate', () => { timer.update(); if (!globalThis.done) finish(); });
            """);

        run.WaitFor("done");

        // The order is fixed because the script body's notes come before those of later frames.
        // For the references, two cells are added, one is acquired and released, which gives 2
        // unused, 1 acquired and 1 released, and the released cell reads Count 0. The double space
        // in the scene pool line is the null from the search for 'barrel', which join writes as
        // empty text. The timer line has 'once' at 0.03 ahead of the loop at 0.06, which stops
        // after its 2 rounds.
        Assert.Equal(
        [
            "score=true 7 2",
            "entry=true null",
            "names=RENDER_TICK GAME_START LOG_2_UI ASSET_INIT LOAD_ADDRESSABLES_OVER VIEW_OPEN",
            "constants=" + GameConst.heroBagNums + " 0.03 " + GameConst.skill_effect_offset.y,
            "abstract=invalid arguments to OrvekTS.CfgObject constructor; invalid arguments to OrvekTS.IStaticBehaviour constructor; "
            + "invalid arguments to OrvekTS.ObjectPoolIT constructor; invalid arguments to OrvekTS.IReference constructor",
            "game=object",
            "references=0 2 1 1 0 true",
            "scene pool=false  true 0",
            "ui pool=1 true 0",
            "random=1 3 1 2 012 true boolean bigint bigint true",
            "logger=true bigint LoggerHelper",
            "frames=true",
            "timer=once, loop 0.06, loop 0.06 | false | true true",
            "waits=frame wait",
        ], ((string)run.Eval("seen.join('\\n')")!).Split('\n'));
        var lines = run.Scope.Entries.Select(e => e.Severity + " " + e.Text).ToList();
        Assert.DoesNotContain(lines, l => l.Contains("before", StringComparison.Ordinal));
        // The script logger writes three spaces after each argument, the last one included, so the
        // trailing spaces belong to the expected text.
        Assert.Contains("Log shown   1   ", lines);
        Assert.Contains("Warning careful   ", lines);
        Assert.Contains("Log tev   ", lines);
        // The rest of a stack trace entry changes with the call path, so just its severity,
        // message and line break are compared.
        Assert.Contains(lines, l => l.StartsWith("Error trace\r\n", StringComparison.Ordinal));
        // The formatted logger writes in a development build, which the run is.
        Assert.Contains(lines, l => l.StartsWith("Log ", StringComparison.Ordinal) && l.EndsWith(" -- formatted 2   ", StringComparison.Ordinal));
        // Pool counters are static. Left in place, they would add to the exact counts 2, 1 and 1
        // that the references line expects.
        ReferencePool.ClearAll();
    }

    /// <summary>
    /// Script primitives have no identity to match on, so the event centre must compare such owners
    /// by value, both when it refuses a duplicate and when it unbinds.
    /// </summary>
    [Fact]
    public async Task Texts_numbers_and_booleans_bound_as_owners_are_found_again_by_value()
    {
        using var run = await BundleRun.StartAsync("""
            const centre = new host.OrvekTS.EventCenter();
            const calls = [];
            const handler = (self) => calls.push(self);
            for (const owner of ['view', 5, true, 2n ** 70n]) {
                centre.bind('E', owner, handler);
                centre.bind('E', owner, handler);      // the same owner and handler again: refused
            }
            centre.eventFunc('E');
            centre.unbind('E', 'view');
            centre.unbind('E', 5);
            centre.eventFunc('E');
            centre.unbindAll(true);
            centre.unbindAll(2n ** 70n);
            centre.eventFunc('E');
            globalThis.seen = calls.join();
            """);

        // The first raise reaches four owners once each, although each was bound twice. With
        // 'view' and 5 unbound, the second reaches true and 2 to the power 70. After both
        // unbindAll calls the third adds nothing, which leaves six entries.
        Assert.Equal("view,5,true,1180591620717411303424,true,1180591620717411303424", run.Eval("seen"));
    }

    /// <summary>
    /// Each value is a script expression pasted into the call, so the quotes in 'cells' make it a
    /// script string. The cases cover a script object, a number, a string, null and a host object
    /// of another type.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("3")]
    [InlineData("'cells'")]
    [InlineData("null")]
    [InlineData("new host.Orvek.Engine.Core.SceneObject('not pooled')")]
    public async Task Releasing_what_is_no_reference_is_refused_as_an_invalid_reference(string value)
    {
        // The message carries a stack after ',stack:', which differs from run to run, so the
        // script keeps the part before it.
        using var run = await BundleRun.StartAsync("try { host.OrvekTS.ReferencePool.Release(" + value + "); globalThis.seen = 'released'; } " +
            "catch (e) { globalThis.seen = e.message.split(',stack:')[0]; }");

        Assert.Equal("c# exception:Reference is invalid.", run.Eval("seen"));
    }

    [Fact]
    public async Task Logged_script_objects_read_as_json_and_big_integers_stay_exact()
    {
        using var run = await BundleRun.StartAsync("""
            const Log = host.OrvekTS.Log;
            Log.setDeBug();
            const looped = { name: 'loop' };
            looped.self = looped;
            Log.log({ a: 1, list: [1, 'two', null, 3n], skip: undefined, f() {} }, [0.5, true, { deep: { er: [] } }]);
            Log.log(2n ** 70n, -(2n ** 63n), 9007199254740993n, looped);
            Log.logError(new RangeError('too far'), new Uint8Array([1, 2]), new host.Orvek.Engine.Mathematics.Vector2(1, 2), 'text', null, 4);
            console.log('console', { big: 2n ** 70n, at: new host.Orvek.Engine.Mathematics.Vector2(1, 2) }, [looped]);
            """);

        var lines = run.Scope.Entries.Where(e => e.Severity is LogSeverity.Log or LogSeverity.Error).Select(e => e.Text).ToList();
        // Inside an object, undefined and function members are left out as in JSON, while the big
        // integer 3n is written as a plain 3. Each top-level argument is formatted separately.
        Assert.Contains("""{"a":1,"list":[1,"two",null,3]}   [0.5,true,{"deep":{"er":[]}}]   """, lines);
        // The values are chosen to expose a detour through a double or a 64-bit integer:
        // 9007199254740993 is 2 to the power 53 plus 1, which a double can't hold, and 2 to the
        // power 70 exceeds 64 bits. The self-reference becomes a marker, so writing the object
        // ends.
        Assert.Contains("""1180591620717411303424   -9223372036854775808   9007199254740993   {"name":"loop","self":"[circular]"}   """, lines);
        // An error becomes a quoted string of its name and message, whereas a top-level string
        // stays unquoted. The null is empty text between its neighbours' separators, hence six
        // spaces before the 4.
        Assert.Contains("\"RangeError: too far\"   [1,2]   (1.00, 2.00)   text      4   ", lines);
        // The console writes objects the same way.
        Assert.Contains("""console {"big":1180591620717411303424,"at":(1.00, 2.00)} [{"name":"loop","self":"[circular]"}]""", lines);
    }
}
