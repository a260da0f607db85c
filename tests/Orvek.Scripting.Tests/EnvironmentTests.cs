/*
 * Drives a script environment from C# through Env, which gives each test a clock it sets itself, a
 * captured log and a synchronization context that it pumps by hand. Scripts passed to Run keep
 * their state on globalThis or in top-level constants, so a later Run can read what an earlier
 * callback stored. Due timers and jobs need Tick, while work handed over from other threads needs
 * Pump or PumpUntil. Bridge counters and raw host objects taken through HostObject.Target let
 * tests check what scripts cannot see.
 */
using System.Net.Http;
using System.Net.Sockets;
using Fixtures;
using Microsoft.ClearScript;
using Orvek.Scripting.Binding;
using Orvek.Scripting.Hosting;

namespace Orvek.Scripting.Tests;

/// <summary>Environment operations: registry, modules, timers, promises, debugger, disposal.</summary>
public class EnvironmentTests
{
    [Fact]
    public void Registration_builds_nothing_and_the_first_touch_builds_one_record()
    {
        using var env = new Env();
        var bridge = env.Environment.Bridge;
        Assert.Equal(BindingRegistry.Count, bridge.RegisteredTypes.Count);
        // A matching count alone would also pass if one type were listed twice and another left
        // out.
        Assert.Equal(bridge.RegisteredTypes.Count, bridge.RegisteredTypes.Distinct().Count());
        Assert.Equal(0, bridge.BuiltRecordCount);

        // Reading the name is enough to build Hub's record; the later read and the construction
        // reuse it, so the count stays at 1.
        env.Run("host.Fixtures.Hub");
        Assert.Equal(1, bridge.BuiltRecordCount);
        Assert.True(bridge.IsBuilt(typeof(Hub)));
        env.Run("host.Fixtures.Hub; new host.Fixtures.Hub()");
        Assert.Equal(1, bridge.BuiltRecordCount);
    }

    [Fact]
    public void A_type_registered_twice_is_refused_and_a_second_environment_gets_the_same_list()
    {
        using var first = new Env();
        Assert.Throws<InvalidOperationException>(() => first.Environment.AddLazyBindingLoader(typeof(Hub), () => throw new InvalidOperationException()));
        using var second = new Env();
        // The sequences are compared in order, so registration order must be the same in each
        // environment, with Ticker first.
        Assert.Equal(first.Environment.Bridge.RegisteredTypes, second.Environment.Bridge.RegisteredTypes);
        Assert.Equal(typeof(Ticker), second.Environment.Bridge.RegisteredTypes[0]);
    }

    [Fact]
    public void Require_resolves_modules_through_the_loader_only()
    {
        var loader = MemoryModuleLoader.WithStartupModules();
        // The request './lib/util' has no extension and is relative to bundle.js, yet must reach
        // lib/util.js; twice(21) then gives 42.
        loader.AddModule("bundle.js", "const util = require('./lib/util'); module.exports = util.twice(21);");
        loader.AddModule("lib/util.js", "exports.twice = (n) => n * 2; exports.count = (exports.count || 0) + 1;");
        using var env = new Env(loader: loader);
        Assert.Equal(42.0, env.Run("\r\n                   require('bundle')\r\n                "));
        Assert.Equal(1.0, env.Run("require('lib/util.js').count"));
        // The error repeats the request exactly as the script wrote it, not a resolved path.
        Assert.Equal("Cannot find module '../../etc/passwd'", env.Error("require('../../etc/passwd')"));
        Assert.Equal("function", env.Run("typeof require('events')"));
    }

    [Fact]
    public void Timers_and_jobs_run_on_tick_by_the_clock()
    {
        using var env = new Env();
        // Only the immediate job is due at the first tick. At 60 the interval fires; at 120 the
        // timeout due at 100 runs before the interval's second turn, which gives job, i50, t100,
        // i50.
        env.Run("globalThis.log = []; setTimeout(() => log.push('t100'), 100); const i = setInterval(() => log.push('i50'), 50); setImmediate(() => log.push('job')); console.log('hello', 1, {a: 2});");
        env.Environment.Tick();
        env.Now = 60;
        env.Environment.Tick();
        env.Now = 120;
        env.Environment.Tick();
        // Cleared before the clock jumps to 500, so the last tick must add nothing to the log.
        env.Run("clearInterval(i)");
        env.Now = 500;
        env.Environment.Tick();
        Assert.Equal("job,i50,t100,i50", env.Run("log.join()"));
        Assert.Contains("hello 1 {\"a\":2}", env.Log.Lines);
    }

    [Fact]
    public void Promise_continuations_of_host_tasks_run_on_the_main_thread()
    {
        using var env = new Env();
        var previous = SynchronizationContext.Current;
        // Later and LaterFail finish on worker threads; their continuations come back through this
        // context, and run only while the test pumps it. The finally block puts the old context
        // back whatever happens.
        SynchronizationContext.SetSynchronizationContext(env.Context);
        try
        {
            var mainThread = Environment.CurrentManagedThreadId;
            // The callback stores the thread it ran on next to the ticket's Repeat, so one string
            // proves both the value and the thread.
            env.Run("globalThis.done = null; host.Fixtures.Buffers.Later(7).then((t) => done = [t.Repeat, host.Fixtures.Buffers.Thread()])");
            Assert.True(env.Context.PumpUntil(() => env.Run("done") != null));
            Assert.Equal($"7,{mainThread}", env.Run("done.join()"));

            // A failed task must reject the promise, so that await throws inside the script and
            // the catch block also runs on the main thread.
            env.Run("globalThis.failed = null; (async () => { try { await host.Fixtures.Buffers.LaterFail(); } catch (e) { failed = e.message + ' ' + host.Fixtures.Buffers.Thread(); } })()");
            Assert.True(env.Context.PumpUntil(() => env.Run("failed") != null));
            Assert.Equal($"late failure {mainThread}", env.Run("failed"));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public async Task The_debugger_port_answers_on_the_loopback_address_only_when_debugging_is_on()
    {
        var port = Ports.Free();
        // The port is given but debugging is off, so nothing may listen on it.
        using (new Env(debug: false, port: port))
            Assert.False(Ports.Listening(port));
        using (var env = new Env(debug: true, port: port))
        {
            Assert.Equal(port, env.Environment.DebugPort);
            using var http = new HttpClient();
            var list = await http.GetStringAsync($"http://127.0.0.1:{port}/json/list");
            Assert.Contains("webSocketDebuggerUrl", list);
            foreach (var address in System.Net.Dns.GetHostAddresses(System.Net.Dns.GetHostName()))
            {
                // Only the machine's own IPv4 addresses outside loopback are probed; the debugger
                // must be unreachable through them.
                if (!System.Net.IPAddress.IsLoopback(address) && address.AddressFamily == AddressFamily.InterNetwork)
                    Assert.False(Ports.Listening(port, address), "the debugger must not listen on " + address);
            }
            // Fetching the target list over HTTP does not count as attaching, so the wait is still
            // pending.
            Assert.False(env.Environment.WaitForDebuggerAsync().IsCompleted);
        }
    }

    [Fact]
    public async Task Waiting_for_a_debugger_ends_when_a_client_attaches_blocking_or_not()
    {
        var port = Ports.Free();
        using var env = new Env(debug: true, port: port);
        var attached = env.Environment.WaitForDebuggerAsync();
        // The blocking form holds its thread until a client comes, so it is started as a
        // long-running task and not as ordinary pool work.
        var blocking = Task.Factory.StartNew(env.Environment.WaitForDebugger, TaskCreationOptions.LongRunning);
        // Gives both waits time to begin; without it the two checks below could pass before either
        // had started.
        await Task.Delay(200);
        Assert.False(attached.IsCompleted);
        Assert.False(blocking.IsCompleted);

        using var http = new HttpClient();
        var list = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"));
        var url = list.RootElement[0].GetProperty("webSocketDebuggerUrl").GetString()!;
        Assert.StartsWith($"ws://127.0.0.1:{port}/", url);
        using var socket = new System.Net.WebSockets.ClientWebSocket();
        await socket.ConnectAsync(new Uri(url), CancellationToken.None);
        // Connecting the socket is enough for the asynchronous wait. The blocking one needs the
        // protocol messages below as well.
        await attached.WaitAsync(TimeSpan.FromSeconds(10));

        // A client releases the paused start the way DevTools does: enable, run, then resume at the pause.
        var id = 0;
        // The id grows before each use, so the first message is {"id":1,"method":"Runtime.enable"}
        // and each later one gets the next number.
        async Task Send(string method) => await socket.SendAsync(System.Text.Encoding.UTF8.GetBytes($"{{\"id\":{++id},\"method\":\"{method}\"}}"),
            System.Net.WebSockets.WebSocketMessageType.Text, true, CancellationToken.None);
        await Send("Runtime.enable");
        await Send("Debugger.enable");
        await Send("Runtime.runIfWaitingForDebugger");
        var buffer = new byte[1 << 16];
        // Only against a start that never resumes; one receive stays outstanding until its message comes.
        var patience = Task.Delay(TimeSpan.FromSeconds(30));
        Task<System.Net.WebSockets.WebSocketReceiveResult>? receive = null;
        while (!blocking.IsCompleted)
        {
            // A new receive starts only after the last one was consumed, because a ClientWebSocket
            // allows just one at a time.
            receive ??= socket.ReceiveAsync(buffer, CancellationToken.None);
            if (await Task.WhenAny(receive, blocking, patience) == patience)
                Assert.Fail("the blocking wait did not end after the client resumed the paused start");
            // The blocking wait ended first, so the loop condition is checked again and ends the
            // loop.
            if (!receive.IsCompleted)
                continue;
            var text = System.Text.Encoding.UTF8.GetString(buffer, 0, (await receive).Count);
            receive = null;
            if (text.Contains("\"Debugger.paused\""))
                await Send("Debugger.resume");
        }
        // Already completed here; awaiting it rethrows any exception from the waiting thread.
        await blocking;
    }

    [Fact]
    public void Callbacks_of_short_lived_functions_do_not_pile_up()
    {
        using var env = new Env();
        // Each turn passes a fresh function and a fresh object. The ticker keeps only its latest
        // callback, so the earlier ones become collectable.
        env.Run("const t = new host.Fixtures.Ticker(); const h = new host.Fixtures.Hub(); for (let i = 0; i < 3000; i++) { t.loop(t, () => i); h.echo({ i }); }");
        GC.Collect();
        // Finalizers must run between the two collections, so that the second can free what they
        // let go.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // At least one callback lives on in the ticker's LastCallback; the upper bound is half of
        // the 3000 created.
        Assert.InRange(env.Environment.Bridge.LiveCallbackCount, 1, 1500);
    }

    [Fact]
    public void A_callback_from_a_disposed_environment_does_nothing_and_warns_once()
    {
        // Not in a using statement, because the test disposes it midway and then goes on using the
        // ticker.
        var env = new Env();
        env.Run("globalThis.t = new host.Fixtures.Ticker(); globalThis.calls = 0; t.loop(t, () => calls++)");
        // Unwraps the script's ticker to the C# object, so that fire can be called with no script
        // running, even after disposal.
        var ticker = (Ticker)((HostObject)env.Environment.Bridge.ToScript(env.Run("t"))!).Target;
        ticker.fire(0.1f);
        Assert.Equal(1.0, env.Run("calls"));
        env.Dispose();
        ticker.fire(0.1f);
        ticker.fire(0.1f);
        Assert.Single(env.Log.Warnings);
    }

    [Fact]
    public void A_script_callback_called_off_the_main_thread_runs_later_on_it_with_one_warning()
    {
        using var env = new Env();
        // fromWorker blocks the main thread until the handler returns, so a handler waiting for
        // the main thread would deadlock. The call is queued instead.
        env.Run("globalThis.h = new host.Fixtures.Hub(); globalThis.got = []; globalThis.f = (s) => got.push(s);" +
                "h.fromWorker(f); h.fromWorker(f);");
        Assert.Equal(0.0, env.Run("got.length"));
        Assert.Single(env.Log.Warnings, w => w.Contains("off the main thread"));

        // Both queued calls run here, in order, and add no further warning.
        env.Context.Pump();
        Assert.Equal("worker,worker", env.Run("got.join()"));
        Assert.Single(env.Log.Warnings);
    }

    [Fact]
    public void A_dispose_from_inside_a_script_call_waits_until_the_call_has_returned()
    {
        var env = new Env();
        var order = new List<string>();
        env.Run("globalThis.h = new host.Fixtures.Hub(); globalThis.after = 0;");
        var hub = (Hub)((HostObject)env.Environment.Bridge.ToScript(env.Run("h"))!).Target;
        // This handler is plain C#, but raise is called by a script, so Dispose comes while that
        // script is still on the stack.
        hub.bind(_ =>
        {
            env.Environment.Dispose();
            order.Add(env.Environment.IsDisposed ? "disposed inside" : "alive inside");
        });
        // The script goes on after raise and yields 1, so the engine was still usable.
        Assert.Equal(1.0, env.Run("h.raise('x'); after = 1"));
        order.Add(env.Environment.IsDisposed ? "disposed after" : "alive after");
        // The delayed disposal is carried out by the pump, not by the return of Run.
        env.Context.Pump();
        order.Add(env.Environment.IsDisposed ? "disposed after pump" : "alive after pump");
        Assert.Equal(["alive inside", "alive after", "disposed after pump"], order);
    }
}
