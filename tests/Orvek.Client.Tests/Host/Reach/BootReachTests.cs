/*
 * Boots one game bundle offline from built-in content and checks what its script can reach by
 * itself: configuration, script host, module registry, preferences, statistics, profiler, designer
 * data and the step events. The script pushes one "label=value" line per group into
 * globalThis.seen. The C# side steps frames until the script's two completion globals exist, reads
 * the lines, quits the host and compares both the lines and the logged quit hooks. The reading has
 * to come before the quit, which takes the engine down.
 */
using Orvek.Engine.Core;

namespace Orvek.Client.Tests.Host.Reach;

/// <summary>The boot, the configuration and the script host as a game's bundle reaches them.</summary>
[Collection("Engine")]
public class BootReachTests
{
    /// <summary>
    /// The expected lines stand in the order the script pushes them. The synchronous groups come
    /// first, and the content lines follow because their async function resumes after its first
    /// await. The PostMsg callback would push a "posted" line; the expected list has none, so a
    /// callback that ran before the lines are read would fail the test.
    /// </summary>
    [Fact]
    public void A_bundle_reaches_every_boot_and_script_host_type_by_itself()
    {
        // The two content files differ in one respect that matters: WalkTime is a whole number, so
        // 600 loads while 1.5 makes the Broken asset fail with its path in the message. A script
        // assignment is more lenient, as 500.9 is stored as 500. The second LoadHandle of the same
        // path then shows 500 instead of the authored 600, so the change carries over between
        // loads. A fresh GameConfigData keeps its own defaults, 750 and 0.
        using var run = BootedBundle.Start("""
            const ts = host.OrvekTS;
            const seen = globalThis.seen = [];
            const note = (label, value) => seen.push(label + '=' + value);

            // The configuration component the boot scene published.
            const config = host.GameData.ins;
            note('config', [config.AppChannel === host.EAppChannel.Channel01, config.GetChannel(), config.PlayMode, config.IsDebugBuild(),
                config.UrlEncode('a b&名'), config.UrlDecode('a+b%26'), config.EnableFpsShow].join(' '));
            config.PostMsg(config.MD_URL, '{"event_id":"1"}', () => note('posted', 'off channel'));

            // The script host, its registry and its module loader.
            const scripts = ts.TSMain.Instance;
            scripts.jscache.set_Item('level', '3');
            scripts.callTS("globalThis.fromHost = 'called'");
            note('script host', [scripts === ts.TSMain.Instance, scripts.isDebug, scripts.JavaScriptDebugStyle, scripts.isEnableFixedUpdate,
                globalThis.fromHost, scripts.jscache.get_Item('level')].join(' '));
            const registry = ts.TSMgr.Instance;
            const extra = ts.TSMgr.TSPath + 'extra.js' + ts.TSMgr.TSEnd;
            registry.addScript(extra, "module.exports = 'extra module';");
            const loader = new ts.ScriptLoader();
            const where = {};
            note('registry', [registry.checkScript(extra), require('extra'), loader.FileExists('bundle.js'), loader.FileExists('nothing.js'),
                loader.ReadFile('extra.js', where), where.value === extra, registry.getScript(ts.TSMgr.TSPath + 'none') === null].join(' '));

            // Preferences, statistics and profiler facades.
            host.LocalDataManage.SaveInt('runs', 3);
            host.LocalDataManage.SaveFloat('volume', 0.5);
            host.LocalDataManage.SaveString('name', '勇者');
            note('preferences', [host.LocalDataManage.GetInt('runs', 0), host.LocalDataManage.GetFloat('volume', 1),
                host.LocalDataManage.GetString('name', ''), host.LocalDataManage.GetInt('missing', 7)].join(' '));
            host.DataStat.UserLogin('u1', '勇者', 1, 20, 'r1', '勇者', 2, 10, 0, 5, 9);
            host.DataStat.Event('open', '{}');
            const P = host.ProfilerUtility;
            P.BeginSample('frame');
            P.BeginSample('frame', new host.Orvek.Engine.Core.SceneObject('sampled'));
            P.EndSample();
            P.EndSample();
            P.MarkerBegin('m'); P.MarkerEnd('m');
            P.CounterSetValue('c', 1); P.CounterAddValue('c', 2); P.CounterSubtractValue('c', 1);
            try { P.BeginSample(5); } catch (e) { note('profiler', e.message); }

            // The designer values shipped in the content, and one asset that does not hold them.
            const assets = ts.AssetsPackageMgr.Instance;
            (async () => {
                const authored = (await assets.LoadHandle('cfg/GameConfigData.asset.json')).AssetObject;
                const plain = new host.GameConfigData();
                note('designer data', [authored.GetType().Name, authored.ActorZ, authored.WalkTime, authored.RunTimeAng, authored.ShadowUpOffset.y,
                    authored.ShadowLeftOffset.x, plain.WalkTime, plain.ShadowUpOffset.y].join(' '));
                authored.WalkTime = 500.9;
                note('changed', (await assets.LoadHandle('cfg/GameConfigData.asset.json')).AssetObject.WalkTime);
                const broken = await assets.LoadHandle('cfg/Broken.asset.json');
                note('broken', [broken.Status === host.Orvek.Engine.Content.OperationStatus.Failed, broken.AssetObject, broken.LastError].join(' | '));
                globalThis.loaded = true;
            })();

            // The step events and their switches.
            let renders = 0;
            ts.EventCenter.Instance.bind(ts.TSEvent.RENDER_TICK, config, () => {
                if (++renders === 3) {
                    scripts.isEnableRenderUpdate = false;
                    globalThis.stopped = true;
                }
            });
            scripts.JsOnApplicationQuit = () => console.log('quit hook');
            scripts.JsOnDispose = () => { ts.EventCenter.Instance.unbindAll(config); console.log('dispose hook ' + renders); };
            """, new Dictionary<string, string>
        {
            ["cfg/GameConfigData.asset.json"] = """
                { "type": "GameConfigData",
                  "fields": { "ActorZ": 30.5, "WalkTime": 600, "RunTimeAng": 420, "ShadowUpOffset": [0, 0.25], "ShadowLeftOffset": [-0.5, 0] } }
                """,
            ["cfg/Broken.asset.json"] = """{ "type": "GameConfigData", "fields": { "WalkTime": 1.5 } }""",
        });

        // Set by the third render tick, in the same handler that switches the render updates off.
        // The global stays set, so it does not matter whether the ticks or the content loads
        // finish first.
        run.WaitFor("stopped");
        // Set as the last statement of the async function, so the designer data, changed and
        // broken lines are all in seen by then. An exception in that function would leave it
        // unset, and WaitFor would throw with the log in its message.
        run.WaitFor("loaded");
        // Frames after the switch went off: the render count stays where the switch stopped it.
        run.Scope.Run(0.5);
        // The array crosses as a single string: the script receives \n as an escape, joins with
        // real line breaks, and Split undoes it. This holds only while no entry contains a line
        // break itself.
        var seen = ((string)run.Eval("seen.join('\\n')")!).Split('\n');
        // The host's quit: the quit hook, then the disposal hook, then the engine goes.
        run.Host.OnApplicationQuit();

        // UrlEncode writes the space as +, the ampersand as %26 and the Chinese character as its
        // three UTF-8 bytes. The broken line has nothing between its bars because a script join
        // turns the null AssetObject into empty text.
        Assert.Equal(
        [
            "config=true Channel01 1 true a+b%26%E5%90%8D a b& false",
            "script host=true false 0 true called 3",
            "registry=true extra module true false module.exports = 'extra module'; true true",
            "preferences=3 0.5 勇者 7",
            "profiler=invalid arguments to BeginSample",
            "designer data=GameConfigData 30.5 600 420 0.25 -0.5 750 0",
            "changed=500",
            "broken=true |  | asset cfg/Broken.asset.json could not be read: data asset \"Broken\" at $.fields.WalkTime: expected a whole number",
        ], seen);
        var lines = run.Scope.Lines(LogSeverity.Log).ToList();
        // The filter drops the other log lines. It needs its second test because "dispose hook 3"
        // ends with the count, not with "hook". The 3 shows that no render tick reached the
        // handler during the extra half second, and the sequence shows quit before disposal.
        Assert.Equal(["quit hook", "dispose hook 3"], lines.Where(l => l.EndsWith("hook", StringComparison.Ordinal) || l.StartsWith("dispose hook", StringComparison.Ordinal)));
    }
}
