/*
 * Sets up one script environment for a test from a module loader, a log, a clock and a main
 * context that the test controls. Run evaluates code and returns its value, while Error wraps the
 * code in a function and returns the message it throws.
 */
using Orvek.Scripting.Hosting;

namespace Orvek.Scripting.Tests;

/// <summary>A real V8 environment over the fixture registry, with a manual clock and a pumped main context.</summary>
public sealed class Env : IDisposable
{
    public Env(bool debug = false, int port = 0, MemoryModuleLoader? loader = null, Action<ScriptEnvironment>? register = null)
    {
        Loader = loader ?? MemoryModuleLoader.WithStartupModules();
        Context = new TestContext();
        var previous = SynchronizationContext.Current;
        // The test's context is current only while the environment is being built; the previous
        // one is then put back for the test's own code.
        SynchronizationContext.SetSynchronizationContext(Context);
        Environment = new ScriptEnvironment(new ScriptEnvironmentOptions
        {
            Loader = Loader,
            Register = register ?? BindingRegistry.Register,
            Debug = debug,
            DebugPort = port,
            Log = Log,
            ClockMilliseconds = () => Now,
            MainContext = Context,
        });
        SynchronizationContext.SetSynchronizationContext(previous);
        // Callbacks taking a single float or int work in each test; other shapes with value types
        // must be registered by the test itself.
        Environment.RegisterCallbackShape(typeof(float));
        Environment.RegisterCallbackShape(typeof(int));
    }

    /// <summary>
    /// The environment reads this through a delegate, so setting it moves the script's clock, which
    /// otherwise stands still.
    /// </summary>
    public double Now { get; set; }

    public MemoryModuleLoader Loader { get; }

    public TestContext Context { get; }

    public RecordingLog Log { get; } = new();

    public ScriptEnvironment Environment { get; }

    public object? Run(string code) => Environment.Evaluate("test", code);

    /// <summary>Runs code and gives the message of the error it throws (or "no error").</summary>
    public string Error(string code) =>
        Run("(() => { try { " + code + "; return 'no error'; } catch (e) { return e.message; } })()") as string ?? "";

    public void Dispose() => Environment.Dispose();
}
