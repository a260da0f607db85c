namespace Orvek.Engine.Core;

/// <summary>
/// One engine: scene, clocks, loop, main-thread context, input and application state. The static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Application"/>, <see cref="MainThread"/>,
/// <see cref="SceneObject.Find"/>) read the current instance. Disposing the current instance makes
/// the one that was current before it current again.
/// </summary>
/// <remarks>
/// The current engine flows with the code that made it: what the making thread goes on to run, the
/// tasks and threads it starts and the awaits that resume for it all see that engine, so two engines
/// made side by side (tests running at once) each see their own. Code on a thread that did not come
/// from such a flow sees the engine made last, which in the application is its only engine.
/// </remarks>
public sealed class EngineRuntime : IDisposable
{
    private static readonly Lock CurrentGate = new();
    private static readonly AsyncLocal<EngineRuntime?> Flowing = new();
    private static EngineRuntime? lastMade;

    private readonly EngineRuntime? previous;
    private readonly EngineRuntime? previousInFlow;
    private volatile bool disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        TaskFaultLogger.Install();
        Clock = options.Clock ?? new SystemClock();
        Time = new TimeState(Clock);
        Context = new MainThreadContext();
        Input = new InputState();
        InputSource = options.InputSource;
        Application = new ApplicationState(options);
        Preferences = new PreferenceStore(System.IO.Path.Combine(Application.ConfigFolder, "preferences.json"));
        Scene = new SceneRegistry();
        Routines = new RoutineScheduler(Time);
        Loop = new EngineLoop(this, options.Renderer ?? NullRenderer.Instance);
        lock (CurrentGate)
        {
            previous = lastMade;
            lastMade = this;
        }

        previousInFlow = Flowing.Value;
        Flowing.Value = this;
    }

    /// <summary>The engine the static facades read; made on first use when none was set up.</summary>
    public static EngineRuntime Current
    {
        get
        {
            if (Flowing.Value is { disposed: false } flowing)
            {
                return flowing;
            }

            var value = Volatile.Read(ref lastMade);
            if (value is { disposed: false })
            {
                return value;
            }

            lock (CurrentGate)
            {
                return lastMade is { disposed: false } made ? made : new EngineRuntime();
            }
        }
    }

    public IClock Clock { get; }

    public TimeState Time { get; }

    public MainThreadContext Context { get; }

    public InputState Input { get; }

    /// <summary>The drawable area's size; the window backend keeps it current.</summary>
    public ScreenState Screen { get; } = new();

    public IInputSource? InputSource { get; set; }

    /// <summary>The enabled cameras and renderers, and the camera phases of the frame.</summary>
    public Rendering.SceneRendering Rendering { get; } = new();

    public ApplicationState Application { get; }

    public EngineLoop Loop { get; }

    public PreferenceStore Preferences { get; }

    internal SceneRegistry Scene { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Root objects of the scene in order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Scene.Roots;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        lock (CurrentGate)
        {
            if (ReferenceEquals(lastMade, this))
            {
                lastMade = previous is { disposed: false } ? previous : null;
            }
        }

        if (ReferenceEquals(Flowing.Value, this))
        {
            Flowing.Value = previousInFlow is { disposed: false } ? previousInFlow : null;
        }
    }
}
