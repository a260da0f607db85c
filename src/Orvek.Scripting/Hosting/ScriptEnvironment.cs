using System.Diagnostics;
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;
using Orvek.Scripting.Binding;

namespace Orvek.Scripting.Hosting;

/// <summary>
/// One V8 script environment. Created with a module loader over the in-memory script registry, then the binding
/// registry's loaders, then (only when debugging is on) the debugger port, then the start-up modules.
/// Main thread only.
/// </summary>
public sealed class ScriptEnvironment : IDisposable
{
    private const V8ScriptEngineFlags BaseFlags =
        V8ScriptEngineFlags.EnableTaskPromiseConversion | V8ScriptEngineFlags.UseSynchronizationContexts | V8ScriptEngineFlags.HideHostExceptions;

    private readonly V8Runtime _runtime;
    private readonly V8ScriptEngine _engine;
    private readonly IScriptLog _log;
    private readonly SynchronizationContext? _mainContext;
    private readonly TaskCompletionSource _debuggerAttached = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _disposed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ScriptObject _tick;
    private readonly ScriptObject _disposeScripts;
    private readonly ModuleDocuments _modules = new();
    private readonly PromiseRejections _rejections;
    private int _scriptDepth;
    private bool _disposePending;

    public ScriptEnvironment(ScriptEnvironmentOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(options.Loader);
        _log = options.Log;
        _mainContext = options.MainContext ?? SynchronizationContext.Current;
        Bridge = new ScriptBridge(_log, InvokeScript) { MainContext = _mainContext };

        options.Register?.Invoke(this);

        IsDebugging = options.Debug;
        if (options.Debug)
        {
            // Without the remote flag the inspector listens on the loopback address only.
            _runtime = new V8Runtime("orvek", V8RuntimeFlags.EnableDebugging, options.DebugPort);
            V8Runtime.DebuggerConnected += OnDebuggerConnected;
            _engine = _runtime.CreateScriptEngine("orvek", BaseFlags | V8ScriptEngineFlags.EnableDebugging, options.DebugPort);
            DebugPort = options.DebugPort;
        }
        else
        {
            _runtime = new V8Runtime("orvek");
            _engine = _runtime.CreateScriptEngine("orvek", BaseFlags);
        }

        _rejections = new PromiseRejections(this, _log, _mainContext);
        _engine.PromiseRejectionCallback = _rejections.OnRejection;
        try
        {
            Bridge.Attach(_engine);
            var clock = options.ClockMilliseconds ?? StopwatchClock();
            ((ScriptObject)_engine.Script).SetProperty("__orvekHost", new EnvironmentInternals(this, options.Loader, _log, clock));
            foreach (var name in StartupModules.Names)
            {
                var path = StartupModules.ModulePath(name);
                var text = options.Loader.FileExists(path) ? options.Loader.ReadFile(path, out _) : null;
                if (text == null)
                    throw new InvalidOperationException("start-up module missing from the script registry: " + path);
                // Compiled under its own name, so a debugger finds it as the file it is.
                _engine.Execute(new DocumentInfo(path), text);
            }
            // Each function is evaluated on its own: one read as another object's property costs far more to call,
            // and the tick is called every fixed step.
            _tick = (ScriptObject)ScriptBridge.Glue(_engine, "__orvek.tick");
            _disposeScripts = (ScriptObject)ScriptBridge.Glue(_engine, "__orvek.dispose");
            if (options.Debug)
                DebuggerAddress.Announce(options.DebugPort, _log, _mainContext);
        }
        catch
        {
            // A failed start (a start-up module missing or failing) must not leave a live engine or an open port.
            if (IsDebugging)
                V8Runtime.DebuggerConnected -= OnDebuggerConnected;
            IsDisposed = true;
            Bridge.IsDisposed = true;
            _engine.Dispose();
            _runtime.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads and starts the V8 library on a worker thread, so that the first environment created
    /// later does not pay for it on the main thread. Nothing is kept: a failure here is left for
    /// that creation to report.
    /// </summary>
    public static Task WarmUp() => Task.Run(static () =>
    {
        try
        {
            using var runtime = new V8Runtime("orvek-warm-up");
            using var engine = runtime.CreateScriptEngine();
        }
        catch (Exception)
        {
            // The real creation repeats every step and reports what went wrong.
        }
    });

    public ScriptBridge Bridge { get; }

    /// <summary>The engine itself, for the benchmarks' hand-written baselines only.</summary>
    internal V8ScriptEngine Engine => _engine;

    public bool IsDebugging { get; }

    /// <summary>The inspector's port, or null when debugging is off.</summary>
    public int? DebugPort { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Completes once the engine is torn down, also when that was put off until a script call returned.</summary>
    public Task WhenDisposed => _disposed.Task;

    /// <summary>True while the host is inside a call into the scripts (evaluate, tick, a callback).</summary>
    public bool IsInScriptCall => _scriptDepth > 0;

    public void AddLazyBindingLoader(Type type, Func<TypeRegistration> loader) => Bridge.AddLazyBindingLoader(type, loader);

    /// <summary>Registers a callback shape: the parameter types of host callbacks without a result.</summary>
    public void RegisterCallbackShape(params Type[] parameterTypes) => Bridge.Shapes.Register(parameterTypes);

    /// <summary>Registers a callback shape with a result (a predicate, for example); these are never built unregistered.</summary>
    public void RegisterCallbackShapeWithResult(Type returnType, params Type[] parameterTypes) =>
        Bridge.Shapes.RegisterWithResult(returnType, parameterTypes);

    /// <summary>Evaluates a text under a chunk name; a script error is raised to the caller as a <see cref="ScriptException"/>.</summary>
    public object? Evaluate(string chunkName, string code)
    {
        ThrowIfDisposed();
        EnterScript();
        try
        {
            return Bridge.FromScript(_engine.Evaluate(new DocumentInfo(chunkName), code));
        }
        catch (ScriptEngineException e)
        {
            throw ScriptException.From(e, _modules);
        }
        finally
        {
            LeaveScript();
        }
    }

    /// <summary>Runs pending jobs and the script timers that are due.</summary>
    public void Tick()
    {
        ThrowIfDisposed();
        EnterScript();
        try
        {
            _tick.InvokeAsFunction();
        }
        catch (ScriptEngineException e)
        {
            throw ScriptException.From(e, _modules);
        }
        finally
        {
            LeaveScript();
        }
    }

    /// <summary>Blocks until a debugger attaches, pausing before the next script line; returns at once when debugging is off.</summary>
    public void WaitForDebugger()
    {
        ThrowIfDisposed();
        if (!IsDebugging)
            return;
        _engine.Execute(new DocumentInfo("debugger-wait") { Flags = DocumentFlags.AwaitDebuggerAndPause }, ";");
    }

    /// <summary>Completes once a debugger has attached; the awaiting code goes on on its own (main) thread.</summary>
    public Task WaitForDebuggerAsync() => IsDebugging ? _debuggerAttached.Task : Task.CompletedTask;

    /// <summary>
    /// Disposes the environment. Asked from inside a script call, it is posted to the main-thread context and runs
    /// once that call has returned, so the engine is never torn down under a running script.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        if (_scriptDepth > 0)
        {
            if (_mainContext == null)
                throw new InvalidOperationException("a script environment cannot be disposed inside a script call without a main-thread context");
            if (!_disposePending)
            {
                _disposePending = true;
                _mainContext.Post(static state => ((ScriptEnvironment)state!).Dispose(), this);
            }
            return;
        }
        try
        {
            _disposeScripts.InvokeAsFunction();
        }
        catch (ScriptEngineException e)
        {
            _log.Error("script disposal failed: " + e.ErrorDetails);
        }
        IsDisposed = true;
        Bridge.IsDisposed = true;
        if (IsDebugging)
            V8Runtime.DebuggerConnected -= OnDebuggerConnected;
        _engine.Dispose();
        _runtime.Dispose();
        _disposed.TrySetResult();
    }

    /// <summary>
    /// Compiles a module's text as a CommonJS function under the module's own name (the debugger's URL and the
    /// stack's file name), with its source map, when it has one, inlined where the debugger finds it.
    /// </summary>
    internal object CompileModule(string modulePath, string text, string? sourceMap)
    {
        var code = ModuleDocuments.Header + SourceMaps.Inline(text, sourceMap, ModuleDocuments.Header.Length) + ModuleDocuments.Footer;
        using var script = _engine.Compile(new DocumentInfo(modulePath), code);
        _modules.Add(script.DocumentInfo.Name);
        return _engine.Evaluate(script);
    }

    /// <summary>The console report of a value the scripts threw and caught themselves (a timer, a job, a disposal handler).</summary>
    internal ScriptErrorReport Report(object? thrown) => ScriptErrorReport.Of(thrown, null, _modules);

    private object? InvokeScript(object?[] args, ScriptObject function)
    {
        EnterScript();
        try
        {
            return function.InvokeAsFunction(args);
        }
        catch (ScriptEngineException e)
        {
            throw ScriptException.From(e, _modules);
        }
        finally
        {
            LeaveScript();
        }
    }

    private void EnterScript() => _scriptDepth++;

    // Once the outermost call into the scripts has returned, their microtasks have run too: a promise rejected
    // by then with no handler is reported.
    private void LeaveScript()
    {
        if (--_scriptDepth == 0)
            _rejections.Report();
    }

    // The event is process-wide; the port tells which environment a debugger attached to.
    private void OnDebuggerConnected(object? sender, V8RuntimeDebuggerEventArgs e)
    {
        if (e.Port == DebugPort)
            _debuggerAttached.TrySetResult();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    private static Func<double> StopwatchClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalMilliseconds;
    }
}
