using Orvek.Client.Host;
using Orvek.Engine.Core;
using Orvek.Scripting.Hosting;
using Orvek.Scripting;

namespace OrvekTS;

/// <summary>
/// Owns the script engine: creates it over the registry, starts the scripts with the entry text, and
/// turns the forwarded fixed steps and frames into engine ticks, "TICK" and "RENDER_TICK". Main thread only.
/// </summary>
public class TSMain
{
    /// <summary>The entry text, evaluated under <see cref="ChunkName"/>.</summary>
    internal const string EntryText = "\r\n                   require('bundle')\r\n                ";

    internal const string ChunkName = "chunk";

    private static TSMain? _instance;

    public Action? JsOnApplicationQuit;

    public Action? JsOnDispose;

    public SceneObject? camera;

    public SceneObject? trueCamera;

    public Dictionary<string, string> jscache = new();

    public JoyCallBack? joyCallBack;

    public JoyEndCallBack? joyEndCallBack;

    internal ScriptEnvironment? jsEnv;

    public EJavaScriptDebugStyle JavaScriptDebugStyle = EJavaScriptDebugStyle.AnyTime;

    public bool isDebug;

    internal bool isInitialized;

    public bool isEnableJSUpdate = true;

    public bool isEnableFixedUpdate = true;

    public bool isEnableRenderUpdate = true;

    public delegate void JoyCallBack(float d);

    public delegate void JoyEndCallBack();

    public static TSMain Instance => _instance ??= new TSMain();

    /// <summary>The last script start, for whoever needs to know how it ended.</summary>
    internal Task? StartTask { get; private set; }

    /// <summary>The last restart.</summary>
    internal Task? RestartTask { get; private set; }

    /// <summary>Creates the engine and starts the scripts without waiting for them. An engine there before is not disposed.</summary>
    public void Initialize()
    {
        var settings = BootSettings.Current;
        isDebug = settings.Debug;
        jsEnv = new ScriptEnvironment(new ScriptEnvironmentOptions
        {
            Loader = new ScriptLoader(),
            Register = BindingRegistry.Register,
            Debug = isDebug,
            DebugPort = settings.DebugPort,
            MainContext = SynchronizationContext.Current,
        });
        JavaScriptDebugStyle = EJavaScriptDebugStyle.AnyTime;
        ReferencePool.Init();
        CallbackShapeList.RegisterAll(jsEnv);
        Orvek.Client.Framework.BoundCalls.Install(jsEnv);
        StartGame();
    }

    /// <summary>Evaluates the entry (after the chosen debugger wait); a failure goes to the console.</summary>
    public void StartGame() => StartTask = Unawaited.Run(StartGameAsync);

    /// <summary>Disposes the engine, reloads the script texts and starts again; a failure goes to the console.</summary>
    public void Restart() => RestartTask = Unawaited.Run(RestartAsync);

    public void Update(float dt)
    {
        if (!isInitialized)
        {
            return;
        }

        if (isEnableJSUpdate && jsEnv is { IsDisposed: false } env)
        {
            env.Tick();
        }

        if (isEnableFixedUpdate)
        {
            EventCenter.Instance.eventFunc(TSEvent.TICK, dt);
        }
    }

    public void RenderUpdate(float dt)
    {
        if (isEnableRenderUpdate)
        {
            EventCenter.Instance.eventFunc(TSEvent.RENDER_TICK, dt);
        }
    }

    public void destroyInstance()
    {
        Dispose();
        isInitialized = false;
    }

    /// <summary>Runs the scripts' disposal hook, then disposes the engine. The hooks stay as they are.</summary>
    [HostOnly]
    public void Dispose()
    {
        JsOnDispose?.Invoke();
        if (jsEnv is null)
        {
            return;
        }

        try
        {
            jsEnv.Dispose();
            jsEnv = null;
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "js exception : {0}\n {1}", e.Message, e.StackTrace));
        }
    }

    /// <summary>Evaluates a text in the engine; a script error reaches the caller.</summary>
    public void callTS(string jsStr)
    {
        var env = jsEnv ?? throw new InvalidOperationException("the script engine is not running");
        env.Evaluate(ChunkName, jsStr);
    }

    /// <summary>Shuts the scripts down when the quit gate lets the quit through and there is an engine.</summary>
    public void OnApplicationQuit()
    {
        if (!WindowsQuit.GetIsQuit() || jsEnv is null)
        {
            return;
        }

        JsOnApplicationQuit?.Invoke();
        Dispose();
    }

    private async Task StartGameAsync()
    {
        var env = jsEnv ?? throw new InvalidOperationException("the script engine is not running");
        if (isDebug)
        {
            switch (JavaScriptDebugStyle)
            {
                case EJavaScriptDebugStyle.Async:
                    await env.WaitForDebuggerAsync();
                    break;
                case EJavaScriptDebugStyle.Sync:
                    env.WaitForDebugger();
                    break;
            }
        }

        env.Evaluate(ChunkName, EntryText);
        isInitialized = true;
    }

    private async Task RestartAsync()
    {
        var old = jsEnv;
        destroyInstance();
        // Asked from a script, the old engine goes only once that script call has returned; a new one
        // made before then would meet its debugger port still taken and lose it when the old one closes.
        if (old is { IsDisposed: false } && jsEnv is null)
        {
            await old.WhenDisposed;
        }

        await TSMgr.Instance.init();
        Initialize();
    }

    /// <summary>Forgets the one host, for tests that start from a fresh one.</summary>
    internal static void ForgetInstance() => _instance = null;
}
