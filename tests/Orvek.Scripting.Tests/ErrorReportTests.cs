/*
 * Checks the text of script errors from both sides: the report the host gets, as a ScriptException
 * or a log line, and the message a script reads in its own catch. Start loads a bundle into a
 * fresh environment, and each test then makes it fail through Run, Evaluate, a timer or a promise.
 * Expected places are line and column in the bundle strings below, and host frames name lines in
 * the fixtures' source. Moving code in either one therefore changes the expected values.
 */
using Orvek.Scripting.Hosting;

namespace Orvek.Scripting.Tests;

/// <summary>
/// How script errors reach the console and the scripts: the place of the throw first, the script stack, host frames
/// cut to the member; the binding's error texts unchanged for scripts that read them.
/// </summary>
public class ErrorReportTests
{
    // A bundle shaped like a game's: a handler bound on a host object, a host call that fails, timers.
    private const string Bundle = """
        const hub = new host.Fixtures.Hub();
        const inner = new host.Fixtures.Hub();
        hub.bind((what) => {
          if (what === 'throw') null.x;
          if (what === 'host') host.Fixtures.Buffers.Boom();
          if (what === 'nested') inner.raise('throw');
        });
        inner.bind((what) => { null.y; });
        exports.raise = (what) => hub.raise(what);
        """;

    /// <summary>
    /// Without arguments it serves the shared Bundle. Extra modules are added beside bundle.js, and
    /// nothing runs until a test requires it. The registered callback shape is a single string, as
    /// Hub.bind's handlers take.
    /// </summary>
    private static Env Start(string bundle = Bundle, params (string Path, string Text)[] modules)
    {
        var loader = MemoryModuleLoader.WithStartupModules();
        loader.AddModule("bundle.js", bundle);
        foreach (var (path, text) in modules)
            loader.AddModule(path, text);
        var env = new Env(loader: loader);
        env.Environment.RegisterCallbackShape(typeof(string));
        return env;
    }

    [Theory]
    // A top-level throw names its own line, not the module loader's.
    [InlineData("require('top')", "top.js:3:9: Error: top level", "    at Object.<anonymous> (top.js:3:9)")]
    // On the first line the module loader's header is taken off the column again.
    [InlineData("require('one-line')", "one-line.js:1:26: TypeError: Cannot read properties of null (reading 'y')", "    at Object.<anonymous> (one-line.js:1:26)")]
    [InlineData("\n  throw 42", "chunk:2:3: 42", null)]
    public void An_uncaught_error_names_its_file_line_and_column_first(string code, string headline, string? firstFrame)
    {
        // In top.js two line breaks and two spaces put "throw" at 3:3, but the place reported is
        // that of "new Error", at 3:9. A thrown number has no stack, so its case shows the throw
        // statement itself, 2:3, and expects no frame.
        using var env = Start(modules: [("top.js", "\n\n  throw new Error('top level');"), ("one-line.js", "module.exports = 1; null.y;")]);
        var error = Assert.Throws<ScriptException>(() => env.Environment.Evaluate("chunk", code));
        Assert.Equal(headline, error.Report.Headline);
        if (firstFrame is not null)
            Assert.Equal(firstFrame, error.Report.Frames[0]);
        // Neither of these marks on document names may show up in the report.
        Assert.DoesNotContain("[temp]", error.Report.Text);
        Assert.DoesNotContain(".mjs [", error.Report.Text);
    }

    [Fact]
    public void A_handler_s_throw_passes_through_the_host_member_with_its_own_place_and_message()
    {
        using var env = Start();
        env.Run("require('bundle')");

        var error = Assert.Throws<ScriptException>(() => env.Run("require('bundle').raise('throw')"));
        // Column 30 is the x of null.x on the bundle's fourth line: the failing property, not the
        // start of the statement.
        Assert.Equal("bundle.js:4:30: TypeError: Cannot read properties of null (reading 'x')", error.Report.Headline);
        // The frames run from the innermost outwards: the handler, the host member that called it,
        // then the script that called the member. Hub.cs:23 is the h(text) call in raise.
        Assert.Equal(
            ["    at Function.<anonymous> (bundle.js:4:30)", "    at host Fixtures.Hub.raise (Hub.cs:23)", "    at exports.raise (bundle.js:9:31)"],
            error.Report.Frames.Take(3));

        // Scripts that catch it read the handler's message, not a host failure's text around it.
        Assert.Equal("Cannot read properties of null (reading 'x')", env.Error("require('bundle').raise('throw')"));
        // Through two host members: one host frame for each, still the innermost throw's place.
        var nested = Assert.Throws<ScriptException>(() => env.Run("require('bundle').raise('nested')"));
        // The outer handler calls inner.raise('throw'), and that handler fails at null.y. The
        // error thus crosses raise twice on its way out.
        Assert.Equal("bundle.js:8:29: TypeError: Cannot read properties of null (reading 'y')", nested.Report.Headline);
        Assert.Equal(2, nested.Report.Frames.Count(f => f == "    at host Fixtures.Hub.raise (Hub.cs:23)"));
        Assert.Equal("Cannot read properties of null (reading 'y')", env.Error("require('bundle').raise('nested')"));

        // The same message thrown later by a script on its own is reported at its own place, with no host frame.
        var own = Assert.Throws<ScriptException>(() => env.Environment.Evaluate("later", "\n const nothing = null; nothing.x;"));
        // The message equals the one from the first failure above, so a report that matched errors
        // by text alone would give the wrong place here.
        Assert.Equal("later:2:32: TypeError: Cannot read properties of null (reading 'x')", own.Report.Headline);
        Assert.DoesNotContain(own.Report.Frames, f => f.Contains("at host", StringComparison.Ordinal));
    }

    [Fact]
    public void A_host_failure_keeps_its_text_for_scripts_and_reports_only_the_member_s_frames()
    {
        using var env = Start();
        env.Run("require('bundle')");

        var message = env.Error("require('bundle').raise('host')");
        Assert.StartsWith("c# exception:boom,stack:", message);
        // Boom's failure also passes out through raise, but the prefix must not be put on a second
        // time.
        Assert.Equal(1, CountOf(message, "c# exception:"));
        // The host's exception object itself stays with the host.
        Assert.Equal("undefined|undefined", env.Run("""
            [() => require('bundle').raise('host'), () => new host.Fixtures.Hub().eventFunc()].map(f => {
                try { f(); } catch (e) { return typeof e.hostException; }
            }).join('|')
            """));

        var error = Assert.Throws<ScriptException>(() => env.Run("require('bundle').raise('host')"));
        // The headline leaves out the stack text that scripts see in the message; 5:46 is where
        // the script names Boom.
        Assert.Equal("bundle.js:5:46: c# exception:boom", error.Report.Headline);
        Assert.Equal("    at host Fixtures.Buffers.Boom (Buffers.cs:36)", error.Report.Frames[0]);
        // Binding wrappers, the engine and the scripting library must not appear between the
        // member and the script.
        Assert.DoesNotContain(error.Report.Frames, f => f.Contains("_Wrap") || f.Contains("ClearScript") || f.Contains("Orvek.Scripting"));
    }

    [Theory]
    [InlineData("go")]
    [InlineData("viaCall")]
    public void A_host_failure_in_a_member_taking_bytes_is_reported_at_the_script_s_line(string entry)
    {
        // The null buffer makes Join fail inside the host when it reads the buffer's bytes. One
        // entry calls the member directly, the other through Function.prototype.call, and both
        // must be traced to the bundle.
        using var env = Start("""
            const s = new host.Fixtures.Splicer('s');
            exports.go = () => s.Join(new Uint8Array(1), null);
            exports.viaCall = () => s.Join.call(s, new Uint8Array(1), null);
            """);
        // The trailing 0 makes the result a plain number instead of the module's exports.
        env.Run("require('bundle'); 0");

        var error = Assert.Throws<ScriptException>(() => env.Run("require('bundle')." + entry + "()"));
        // Column 22 is the name Join in the direct call; column 32 is the name call in the other.
        Assert.StartsWith(entry == "go" ? "bundle.js:2:22: c# exception:" : "bundle.js:3:32: c# exception:", error.Report.Headline);
        Assert.StartsWith("    at host Fixtures.Splicer.Join (Splicer.cs:", error.Report.Frames[0]);
        Assert.DoesNotContain(error.Report.Frames, f => f.Contains("bridge", StringComparison.Ordinal) || f.Contains("Script [", StringComparison.Ordinal));
    }

    [Fact]
    public void Errors_caught_by_timers_and_unhandled_rejections_are_reported_once_at_their_place()
    {
        // Three failures must be reported: the timer's, the plain rejection and the async
        // function's. The last promise gets its handler in the same run, so it must stay silent.
        using var env = Start("""
            setTimeout(() => { null.z; }, 0);
            Promise.reject(new Error('nobody listens'));
            (async () => { await null; throw new RangeError('late'); })();
            const handled = Promise.reject(new Error('handled in time'));
            handled.catch(() => {});
            """);
        env.Run("require('bundle'); 0");
        env.Environment.Tick();
        // A second tick would show any failure that is reported again.
        env.Environment.Tick();

        // Both rejections come before the timer's error, although the timer was set first. Only
        // the first line of each entry is compared, since the stack follows it.
        Assert.Equal(
        [
            "error: bundle.js:2:16: Uncaught (in promise) Error: nobody listens",
            "error: bundle.js:3:34: Uncaught (in promise) RangeError: late",
            "error: bundle.js:1:25: TypeError: Cannot read properties of null (reading 'z')",
        ], env.Log.Lines.Select(l => l.Split('\n')[0]));
    }

    [Fact]
    public void A_host_task_that_fails_with_nobody_waiting_is_reported_once_the_main_thread_takes_it_up()
    {
        using var env = Start();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(env.Context);
        try
        {
            var callReturned = new TaskCompletionSource();
            // Set before the script starts the task, because the task takes the gate from the flow
            // it is started in.
            Fixtures.Buffers.HoldFailuresUntil(callReturned.Task);
            env.Run("host.Fixtures.Buffers.LaterFail(); 0");
            // Opened only after Run has returned, so the failure cannot arrive during the script
            // call.
            callReturned.SetResult();
            Assert.True(env.Context.PumpUntil(() => env.Log.Lines.Count > 0));
            // One more pump after the first report, so that a second one would be caught by the
            // check for a single line.
            env.Context.Pump();
            var line = Assert.Single(env.Log.Lines);
            // The failure began in a host task, so the headline has no script place and the host
            // frame follows directly.
            Assert.StartsWith("error: Uncaught (in promise) late failure\n    at host Fixtures.Buffers.", line);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Counts matches that do not overlap by the length lost when they are removed: "aXbX" without
    /// "X" loses 2 characters, so 2 / 1 = 2. The part must not be empty.
    /// </summary>
    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "").Length) / part.Length;
}
