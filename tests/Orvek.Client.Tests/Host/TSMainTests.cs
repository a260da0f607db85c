/*
 * Checks the script host's life cycle: start, ticking, quit, destroy and restart, plus debugging
 * and calls into scripts. Each test opens a HostScope first and usually calls StartedHost, which
 * feeds a one-string bundle to the host and starts it. The tests then drive Update, RenderUpdate
 * or the quit call by hand and look at the events raised, at script globals through Eval, and at
 * jsEnv, which is null once the engine is gone.
 */
using System.Net;
using System.Net.Sockets;
using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Scripting.Hosting;
using OrvekTS;

namespace Orvek.Client.Tests.Host;

/// <summary>
/// The tests work on TSMain.Instance and BootServices.Current, which are shared by the whole
/// process. Classes of one xUnit collection do not run in parallel, so they cannot disturb each
/// other there.
/// </summary>
[Collection("Engine")]
public class TSMainTests
{
    // Counts engine ticks: each tick runs the zero-delay timer that was due, which queues the next.
    private const string CountingBundle =
        "globalThis.ticks = 0; function count() { ticks++; setTimeout(count, 0); } setTimeout(count, 0); module.exports = 1;";

    /// <summary>
    /// The order counts: the bundle's text is put in place, the manager's init is awaited, and only
    /// then is the host initialized. A bundle that throws does not throw here; the failure is kept
    /// in StartTask, so a caller that depends on a good start checks isInitialized.
    /// </summary>
    private static async Task<TSMain> StartedHost(string bundle)
    {
        BootServices.Current.ScriptTexts = new FakeScriptTexts(bundle);
        await TSMgr.Instance.init();
        var host = TSMain.Instance;
        host.Initialize();
        return host;
    }

    /// <summary>
    /// Usable only while the host has an engine; after quit or destroyInstance jsEnv is null.
    /// </summary>
    private static object? Eval(TSMain host, string code) => host.jsEnv!.Evaluate("test", code);

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public async Task The_three_switches_gate_the_engine_tick_TICK_and_RENDER_TICK(bool js, bool tick, bool render)
    {
        using var scope = new HostScope();
        using var events = new EventRecorder(TSEvent.TICK, TSEvent.RENDER_TICK);
        var host = await StartedHost(CountingBundle);
        host.isEnableJSUpdate = js;
        host.isEnableFixedUpdate = tick;
        host.isEnableRenderUpdate = render;

        // With the engine switch on, each Update runs the one timer that is due and that timer
        // queues the next, so three rounds give ticks 3. With it off, the count stays 0.
        for (var i = 0; i < 3; i++)
        {
            host.Update(0.02f);
            host.RenderUpdate(0.016f);
        }

        Assert.Equal(js ? 3 : 0, Convert.ToInt32(Eval(host, "ticks")));
        Assert.Equal(tick ? 3 : 0, events.Count(TSEvent.TICK));
        Assert.Equal(render ? 3 : 0, events.Count(TSEvent.RENDER_TICK));
        // Both events carry exactly one float; for TICK it is the step passed to Update, 0.02.
        Assert.All(events.Raised, r => Assert.IsType<float>(Assert.Single(r.Args!)));
        Assert.All(events.Raised.Where(r => r.Name == TSEvent.TICK), r => Assert.Equal(0.02f, r.Args![0]));
    }

    [Fact]
    public async Task A_failed_entry_leaves_the_fixed_step_idle_logs_the_failure_and_still_raises_RENDER_TICK()
    {
        using var scope = new HostScope();
        using var events = new EventRecorder(TSEvent.TICK, TSEvent.RENDER_TICK);
        // The timer is queued before the throw, so ticks staying 0 shows that Update leaves the
        // engine idle after a failed start, not that there was nothing to run.
        var host = await StartedHost("globalThis.ticks = 0; setTimeout(() => ticks++, 0); throw new Error('broken bundle');");

        host.Update(0.02f);
        host.RenderUpdate(0.016f);

        Assert.True(host.StartTask!.IsFaulted);
        Assert.False(host.isInitialized);
        // The failed start leaves the environment in place, so its globals can still be read.
        Assert.Equal(0, Convert.ToInt32(Eval(host, "ticks")));
        Assert.Equal(0, events.Count(TSEvent.TICK));
        Assert.Equal(1, events.Count(TSEvent.RENDER_TICK));
        Assert.Contains(scope.Entries, e => e.Severity == LogSeverity.Exception && e.Text.Contains("broken bundle"));
    }

    [Fact]
    public async Task The_entry_is_evaluated_under_the_chunk_name_with_require_on_its_second_line()
    {
        using var scope = new HostScope();
        var host = await StartedHost("module.exports = 1; globalThis.entryStack = new Error('where').stack;");

        Assert.True(host.isInitialized);
        var stack = (string)Eval(host, "entryStack")!;
        Assert.EndsWith("at chunk [temp]:2:20", stack.TrimEnd());
    }

    [Fact]
    public async Task Quit_runs_the_quit_hook_then_the_dispose_hook_then_disposes_the_engine_once()
    {
        using var scope = new HostScope();
        var host = await StartedHost("module.exports = 1;");
        var calls = new List<string>();
        // Kept aside because the host clears jsEnv at quit, while the hooks and the last checks
        // still need to ask whether this engine was disposed.
        var env = host.jsEnv!;
        host.JsOnApplicationQuit = () => calls.Add("quit " + env.IsDisposed);
        host.JsOnDispose = () => calls.Add("dispose " + env.IsDisposed);

        host.OnApplicationQuit();
        // The repeated call must add nothing: the list below holds each hook once, and both hooks
        // saw the engine still alive.
        host.OnApplicationQuit();

        Assert.Equal(["quit False", "dispose False"], calls);
        Assert.True(env.IsDisposed);
        Assert.Null(host.jsEnv);
    }

    [Fact]
    public async Task Hooks_set_by_the_bundle_run_in_order_at_quit_before_the_engine_goes()
    {
        using var scope = new HostScope();
        var host = await StartedHost(
            "const h = host.OrvekTS.TSMain.Instance; const P = host.LocalDataManage;" +
            "h.JsOnApplicationQuit = () => P.SaveString('order', P.GetString('order', '') + 'quit,');" +
            "h.JsOnDispose = () => P.SaveString('order', P.GetString('order', '') + 'dispose,');" +
            "module.exports = 1;");

        // Each hook appends to the stored text, so it grows from "" to "quit," to "quit,dispose,".
        // It is kept in the preferences because script globals are gone with the engine.
        host.OnApplicationQuit();

        Assert.Equal("quit,dispose,", Preferences.GetString("order"));
        Assert.Null(host.jsEnv);
    }

    [Fact]
    public async Task On_the_Windows_player_quit_waits_for_the_gate()
    {
        using var scope = new HostScope(PlatformKind.WindowsPlayer);
        var host = await StartedHost("module.exports = 1;");
        var calls = new List<string>();
        host.JsOnApplicationQuit = () => calls.Add("quit");

        // On this platform the call does nothing while the gate is closed: no hook runs and the
        // engine lives on. The same call after SetIsQuit(true) goes through.
        host.OnApplicationQuit();
        Assert.Empty(calls);
        Assert.False(host.jsEnv!.IsDisposed);

        WindowsQuit.SetIsQuit(true);
        host.OnApplicationQuit();
        Assert.Equal(["quit"], calls);
        Assert.Null(host.jsEnv);
    }

    [Fact]
    public async Task After_destroyInstance_the_fixed_step_is_idle_and_RENDER_TICK_goes_on()
    {
        using var scope = new HostScope();
        using var events = new EventRecorder(TSEvent.TICK, TSEvent.RENDER_TICK);
        var host = await StartedHost("module.exports = 1;");

        // No switch is touched here, so the missing TICK comes from the engine being gone, while
        // RENDER_TICK does not depend on it.
        host.destroyInstance();
        host.Update(0.02f);
        host.RenderUpdate(0.016f);

        Assert.Null(host.jsEnv);
        Assert.Equal(0, events.Count(TSEvent.TICK));
        Assert.Equal(1, events.Count(TSEvent.RENDER_TICK));
    }

    [Fact]
    public async Task Restart_reloads_the_registry_keeps_switches_and_hooks_and_starts_a_new_engine()
    {
        using var scope = new HostScope();
        var host = await StartedHost("module.exports = 1;");
        var old = host.jsEnv!;
        host.isEnableFixedUpdate = false;
        var disposals = 0;
        Action hook = () => disposals++;
        host.JsOnDispose = hook;

        // Restart hands its remaining work to RestartTask, which must be awaited before the new
        // engine is examined.
        host.Restart();
        await host.RestartTask!;

        Assert.True(old.IsDisposed);
        Assert.NotSame(old, host.jsEnv);
        Assert.True(host.isInitialized);
        Assert.False(host.isEnableFixedUpdate);
        Assert.Same(hook, host.JsOnDispose);
        // The hook ran once, for the old engine, and stays set for the new one.
        Assert.Equal(1, disposals);
    }

    [Fact]
    public async Task A_restart_asked_by_a_script_starts_the_new_engine_once_the_old_one_is_gone_and_its_debugger_port_stays_open()
    {
        // Chosen before the start so the test knows which address to ask after the restart.
        var port = FreePort();
        using var scope = new HostScope(settings: new BootSettings { Debug = true, DebugPort = port });
        var host = await StartedHost("module.exports = 1;");
        var old = host.jsEnv!;
        ScriptEnvironment? newWhileOldLived = null;
        host.JsOnDispose = () => { };

        // The request comes from code running in the very engine that is to be replaced, so that
        // engine is still in use when Restart is called.
        Eval(host, "host.OrvekTS.TSMain.Instance.Restart()");
        // If the old engine is still alive at this point, jsEnv must already be null; a value here
        // would mean two engines at once. If it is already disposed, the variable stays null and
        // the check holds as well.
        if (!old.IsDisposed) newWhileOldLived = host.jsEnv;
        // RestartTask may complete before the new entry has run, so both conditions are awaited.
        scope.Engine.StepUntil(() => host.RestartTask!.IsCompleted && host.isInitialized, 10);

        Assert.Null(newWhileOldLived);
        Assert.True(old.IsDisposed);
        Assert.NotSame(old, host.jsEnv);
        using var http = new HttpClient();
        // A synchronous request: the scope's main-thread context is not pumped while the test waits.
        using var response = http.Send(new HttpRequestMessage(HttpMethod.Get, $"http://127.0.0.1:{port}/json/list"));
        var targets = new StreamReader(response.Content.ReadAsStream()).ReadToEnd();
        // The debugger's target list answers on the same port, now served for the new engine.
        Assert.Contains("webSocketDebuggerUrl", targets, StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_debugging_off_no_port_opens_and_with_it_on_the_start_never_waits()
    {
        // Block-form usings end the first scope before the second is created, so each half starts
        // its own host.
        using (var scope = new HostScope())
        {
            var host = await StartedHost("module.exports = 1;");
            Assert.False(host.isDebug);
            Assert.Null(host.jsEnv!.DebugPort);
        }

        using (var scope = new HostScope(settings: new BootSettings { Debug = true, DebugPort = FreePort() }))
        {
            // Sync is set before the start and reads AnyTime after it, and the host is initialized
            // although no debugger ever connected.
            TSMain.Instance.JavaScriptDebugStyle = EJavaScriptDebugStyle.Sync;
            var host = await StartedHost("module.exports = 1;");
            Assert.True(host.isDebug);
            Assert.Equal(EJavaScriptDebugStyle.AnyTime, host.JavaScriptDebugStyle);
            Assert.True(host.isInitialized);
            Assert.NotNull(host.jsEnv!.DebugPort);
        }
    }

    [Fact]
    public async Task callTS_raises_script_errors_to_the_caller_and_needs_an_engine()
    {
        using var scope = new HostScope();
        // Before the start there is no engine, so the call is refused with an exception instead of
        // being ignored.
        Assert.Throws<InvalidOperationException>(() => TSMain.Instance.callTS("1"));
        var host = await StartedHost("module.exports = 1;");

        host.callTS("globalThis.called = 'yes'");

        Assert.Equal("yes", Eval(host, "called"));
        // The script's error reaches the C# caller as a ScriptException whose ScriptMessage is the
        // bare text, without the "Error:" prefix.
        var error = Assert.Throws<Orvek.Scripting.Hosting.ScriptException>(() => host.callTS("throw new Error('from callTS')"));
        Assert.Equal("from callTS", error.ScriptMessage);
    }

    private static int FreePort()
    {
        // Port 0 asks the system for a free port; the listener is closed on return, so the number
        // can be used by the debugger.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public async Task The_started_host_serves_callLater_and_script_pool_conditions()
    {
        using var scope = new HostScope();
        var host = await StartedHost("module.exports = 1;");
        scope.Engine.Step();

        // Blue goes in first and red second, so getting red shows that the script's arrow function
        // was really asked about the objects.
        Assert.Equal("red", Eval(host, """
            const pool = new host.OrvekTS.GameObjectPool();
            const make = n => pool.Put(new host.Orvek.Engine.Core.SceneObject(n));
            make('blue'); make('red');
            pool.Get(o => o.Name === 'red').Name
            """));

        // The three numbers are the pool's count after callLater, after one timer update and after
        // two. The call is thus neither made at once nor on the first update, but on the second,
        // which empties the pool.
        Assert.Equal("1 1 0", Eval(host, """
            const timer = host.OrvekTS.Timer.Instance;
            const later = new host.OrvekTS.GameObjectPool();
            later.Put(new host.Orvek.Engine.Core.SceneObject('x'));
            timer.callLater('Clear', later);
            const counts = [later.Count];
            timer.update(); counts.push(later.Count);
            timer.update(); counts.push(later.Count);
            counts.join(' ')
            """));
    }
}
