using Orvek.Scripting.Binding;

namespace Orvek.Scripting.Hosting;

/// <summary>What an environment is created with.</summary>
public sealed class ScriptEnvironmentOptions
{
    public required IScriptModuleLoader Loader { get; init; }

    /// <summary>The binding registry's Register; runs once, before the debugger port opens and the start-up modules run.</summary>
    public Action<ScriptEnvironment>? Register { get; init; }

    /// <summary>Opens the V8 inspector on 127.0.0.1:<see cref="DebugPort"/>; closed unless this is on.</summary>
    public bool Debug { get; init; }

    public int DebugPort { get; init; } = 8888;

    public IScriptLog Log { get; init; } = EngineScriptLog.Instance;

    /// <summary>Clock of the script timers in milliseconds; real time unless a test steps it.</summary>
    public Func<double>? ClockMilliseconds { get; init; }

    /// <summary>The main thread's context; a dispose requested inside a script call is posted here.</summary>
    public SynchronizationContext? MainContext { get; init; }
}
