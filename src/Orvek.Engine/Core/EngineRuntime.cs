namespace Orvek.Engine.Core;

/// <summary>
/// One engine: scene, clocks, loop, main-thread context, input and application state. The static
/// facades (<see cref="Time"/>, <see cref="Input"/>, <see cref="Application"/>, <see cref="MainThread"/>,
/// <see cref="SceneObject.Find"/>) read the current instance. Disposing the current instance makes
/// the one that was current before it current again.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly Lock CurrentGate = new();
    private static EngineRuntime? current;

    private readonly EngineRuntime? previous;
    private bool disposed;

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
            previous = current;
            current = this;
        }
    }

    /// <summary>The engine the static facades read; made on first use when none was set up.</summary>
    public static EngineRuntime Current
    {
        get
        {
            var value = Volatile.Read(ref current);
            if (value is not null)
            {
                return value;
            }

            lock (CurrentGate)
            {
                return current ?? new EngineRuntime();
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
            if (ReferenceEquals(current, this))
            {
                current = previous is { disposed: false } ? previous : null;
            }
        }
    }
}
