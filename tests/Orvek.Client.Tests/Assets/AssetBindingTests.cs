/*
 * Runs JavaScript against the asset classes the host exposes and checks what a script sees:
 * argument errors, resolved promises, callbacks and static settings. Each test publishes and
 * starts a small package with Bed, opens a script environment on the engine's context with Env,
 * and evaluates snippets that leave their results on globalThis. Loads finish while the engine
 * steps, so the tests call StepUntil with a script condition before reading those results. The
 * static URL slots and the log event outlive a single test, which is why the tests that touch them
 * put them back.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Client.Assets;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Assets;

[Collection("Engine")]
public sealed class AssetBindingTests
{
    /// <summary>
    /// The two type lists are the callback signatures the scripts need: one int for filishCallback,
    /// and three strings with a float for progressCallback.
    /// </summary>
    private static ScriptEnvironment Env(PatchBed bed) =>
        ClientScripts.NewEnvironment(bed.Engine.Context, [typeof(int)], [typeof(string), typeof(string), typeof(string), typeof(float)]);

    private static async Task<PatchBed> Bed()
    {
        var bed = await PatchBed.CreateAsync();
        // The files have to be written before Publish for version 1.0.1 to contain them, and the
        // package must be started before a script can load from it.
        bed.Write("pics/a.png", "png-a");
        bed.Publish("1.0.1");
        bed.StartPackage("1.0.1");
        return bed;
    }

    /// <summary>
    /// The value of the evaluated text is the last expression of the branch that ran, so the caller
    /// gets either 'no error' or the message of the exception. The call must be an expression or
    /// statement that fits inside a try block.
    /// </summary>
    private static string Catch(ScriptEnvironment env, string call) =>
        (string)env.Evaluate("test", "try { " + call + "; 'no error' } catch (e) { e.message }")!;

    [Theory]
    [InlineData("m.ReleaseAsset()", "invalid arguments to ReleaseAsset")]
    [InlineData("m.ReleaseAsset(5)", "invalid arguments to ReleaseAsset")]
    [InlineData("m.ReleaseAsset({})", "invalid arguments to ReleaseAsset")]
    [InlineData("m.ReleaseAsset('a', 'b')", "invalid arguments to ReleaseAsset")]
    [InlineData("m.ReleaseAsset('not cached')", "no error")]
    [InlineData("m.ReleaseAsset(null)", "no error")]
    [InlineData("m.LoadTexture()", "invalid arguments to LoadTexture")]
    [InlineData("m.LoadTexture(5)", "invalid arguments to LoadTexture")]
    [InlineData("m.LoadTexture('pics/a.png', 5)", "invalid arguments to LoadTexture")]
    [InlineData("m.LoadTexture('pics/a.png', () => {}, 1)", "invalid arguments to LoadTexture")]
    [InlineData("m.LoadTexture('pics/a.png')", "no error")]
    [InlineData("m.LoadTexture('pics/a.png', t => {})", "no error")]
    public async Task The_checked_members_refuse_what_fits_no_overload(string call, string expected)
    {
        await using var bed = await Bed();
        using var env = Env(bed);
        // The manager goes on globalThis because the call under test is evaluated separately and
        // has to find it as m.
        env.Evaluate("test", "globalThis.m = host.OrvekTS.AssetsPackageMgr.Instance");
        Assert.Equal(expected, Catch(env, call));
    }

    [Fact]
    public async Task Scripts_load_by_key_release_by_handle_and_get_textures_through_a_callback()
    {
        await using var bed = await Bed();
        using var env = Env(bed);
        env.Evaluate("test", """
            const m = host.OrvekTS.AssetsPackageMgr.Instance;
            globalThis.out = {};
            m.LoadTextAsset('bundle.js').then(t => out.text = t.Text);
            m.LoadHandle('cfg/game.txt').then(h => { out.handle = h; m.ReleaseAsset(h); out.after = m.GetHandleByKey('cfg/game.txt'); });
            m.LoadTexture('pics/a.png', t => out.texture = t !== null);
            m.LoadTexture('pics/none.png', t => out.missing = t);
            m.LoadTextBytes('bundle.js').then(b => out.bytes = b.length);
            """);
        // The condition asks whether the names exist, not whether they are truthy: out.missing and
        // out.after are expected to be null, so a truth test would step on without end or time
        // out.
        bed.StepUntil(() => (bool)env.Evaluate("test", "'text' in out && 'after' in out && 'texture' in out && 'missing' in out && 'bytes' in out")!);

        Assert.Equal("require('x');", env.Evaluate("test", "out.text"));
        Assert.Equal(true, env.Evaluate("test", "out.after === null"));
        Assert.Equal(true, env.Evaluate("test", "out.texture"));
        Assert.Equal(true, env.Evaluate("test", "out.missing === null"));
        // "require('x');" has 13 characters, all ASCII, so its UTF-8 form has 13 bytes too.
        Assert.Equal(13, Convert.ToInt32(env.Evaluate("test", "out.bytes")));
        // The handle was released inside the script, so its key is gone from the manager, while
        // the texture loaded through a callback stays cached under its own key.
        Assert.Null(AssetsPackageMgr.Instance.GetHandleByKey("cfg/game.txt"));
        Assert.NotNull(AssetsPackageMgr.Instance.GetHandleByKey("pics/a.png"));
    }

    [Fact]
    public async Task An_awaited_asset_that_is_already_loaded_resolves_before_the_script_call_returns()
    {
        await using var bed = await Bed();
        using var env = Env(bed);
        // The closing 0 makes the evaluation return a plain number instead of the promise that
        // then() gives.
        env.Evaluate("test", "globalThis.m = host.OrvekTS.AssetsPackageMgr.Instance; globalThis.out = []; m.LoadTextAsset('bundle.js').then(() => out.push('loaded')); 0");
        bed.StepUntil(() => (bool)env.Evaluate("test", "out.length === 1")!);

        // Scripts run on the main thread inside a frame; the cached asset needs no further frame.
        var previous = SynchronizationContext.Current;
        // The test thread does not run under the engine's context by itself, so it is set here to
        // imitate a script running inside a frame. The finally block restores the old one for
        // whatever runs next on this thread.
        SynchronizationContext.SetSynchronizationContext(bed.Engine.Context);
        try
        {
            // No engine step stands between this call and the assertion. If the await needed even
            // one more frame, out would still hold just 'loaded' and the comparison would fail.
            env.Evaluate("test", "(async () => { const t = await m.LoadTextAsset('bundle.js'); out.push(t.Text); })(); 0");
            Assert.Equal("loaded|require('x');", env.Evaluate("test", "out.join('|')"));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public async Task A_texture_callback_that_throws_ends_only_its_own_call_and_the_other_loads_of_the_frame_complete()
    {
        await using var bed = await Bed();
        using var env = Env(bed);
        var errors = new List<string>();
        void OnLog(Orvek.Engine.Core.LogEntry e)
        {
            if (e.Severity is Orvek.Engine.Core.LogSeverity.Exception or Orvek.Engine.Core.LogSeverity.Error) errors.Add(e.Text);
        }

        // MessageLogged is a static event, so the handler is removed in the finally block; left
        // attached, it would go on collecting errors from later tests.
        Orvek.Engine.Core.EngineLog.MessageLogged += OnLog;
        try
        {
            // All three loads ask for the same key in one evaluation, and the first callback
            // records itself before it throws. An exception that escaped into the shared
            // completion would keep 'second' or 'third' from appearing.
            env.Evaluate("test", """
                const m = host.OrvekTS.AssetsPackageMgr.Instance;
                globalThis.out = [];
                m.LoadTexture('pics/a.png', t => { out.push('first'); throw new Error('贴图回调坏了'); });
                m.LoadTexture('pics/a.png', t => out.push('second ' + (t !== null)));
                m.LoadTexture('pics/a.png', t => out.push('third ' + (t !== null)));
                """);
            bed.StepUntil(() => (bool)env.Evaluate("test", "out.length === 3")!, 5);
        }
        finally
        {
            Orvek.Engine.Core.EngineLog.MessageLogged -= OnLog;
        }

        Assert.Equal("first|second true|third true", env.Evaluate("test", "out.join('|')"));
        // Exactly one logged entry carries the message, so the exception is neither swallowed nor
        // reported again for the other two loads.
        Assert.Single(errors, e => e.Contains("贴图回调坏了", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_address_slots_and_the_background_downloader_as_the_scripts_see_them()
    {
        await using var bed = await Bed();
        using var env = Env(bed);
        var before = URLSetting.START_UP_URL;
        URLSetting.REPORT_ERROR_URL = null;

        Assert.Equal(true, env.Evaluate("test", "host.OrvekTS.URLSetting.REPORT_ERROR_URL === null"));
        env.Evaluate("test", "host.OrvekTS.URLSetting.REPORT_ERROR_URL = 'http://127.0.0.1/report'");
        Assert.Equal("http://127.0.0.1/report", URLSetting.REPORT_ERROR_URL);
        // The text Catch returns is dropped on purpose: what counts is that the value seen from C#
        // stays as it was, whether or not the assignment raises an error.
        Catch(env, "'use strict'; host.OrvekTS.URLSetting.START_UP_URL = 'x'");
        Assert.Equal(before, URLSetting.START_UP_URL);
        Assert.EndsWith("/startup", before, StringComparison.Ordinal);
        Assert.Equal("Assets/AssetsPackage/fgui/|AssetsPackage|JS", env.Evaluate("test",
            "const c = host.OrvekTS.AddressableConfig; [c.FGUIPath, c.AssetsFolderName, c.JSLable].join('|')"));
        Assert.EndsWith("/et/android", (string)env.Evaluate("test", "host.OrvekTS.AddressableConfig.server_android_url")!, StringComparison.Ordinal);
        URLSetting.REPORT_ERROR_URL = null;

        env.Evaluate("test", """
            globalThis.codes = [];
            globalThis.reports = [];
            const d = new host.BackgroundDownLoad();
            d.filishCallback = c => codes.push(c);
            d.progressCallback = (size, speed, percent, ratio) => reports.push(percent);
            d.Begin();
            """);
        bed.StepUntil(() => (bool)env.Evaluate("test", "codes.includes(0)")!);
        // The callback gets 1 when the download starts and 0 when it has finished, and no other
        // code in between.
        Assert.Equal("1,0", env.Evaluate("test", "codes.join(',')"));
        Assert.Equal("0.00%", env.Evaluate("test", "reports[0]"));
    }
}
