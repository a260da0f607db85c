using System.Runtime.CompilerServices;
using Orvek.Engine.Core;

namespace Orvek.Engine.Testing;

/// <summary>
/// A fresh engine with a manual clock, fake input and no window, made current for the duration of
/// a test. Steps frames by hand; the main-thread context belongs to the creating thread and is
/// installed as its synchronization context until disposal, so awaits inside engine code resume
/// on the test thread at the next frame. Because of that, a test should not <c>await</c> engine
/// work directly (its own continuation would wait for a drain that never comes): drive it with
/// <see cref="StepUntil(Task, double)"/> instead.
/// </summary>
public sealed class HeadlessEngine : IDisposable
{
    /// <summary>Frame length used by <see cref="Step()"/>: one sixtieth of a second.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    private readonly SynchronizationContext? previousContext;
    private readonly string folder;
    private bool disposed;

    public HeadlessEngine(PlatformKind platform = PlatformKind.LinuxPlayer, string? configFolder = null, bool developmentBuild = false)
    {
        folder = Path.Combine(Path.GetTempPath(), "orvek-headless-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock();
        Input = new FakeInputSource();
        Renderer = new NullRenderer();
        Runtime = new EngineRuntime(new EngineOptions
        {
            Clock = Clock,
            InputSource = Input,
            Renderer = Renderer,
            Platform = platform,
            DevelopmentBuild = developmentBuild,
            CommandLineArgs = Array.Empty<string>(),
            Version = "0.0.0-test",
            ConfigFolder = configFolder ?? Path.Combine(folder, "config"),
            PersistentDataFolder = Path.Combine(folder, "data"),
            TemporaryDataFolder = Path.Combine(folder, "tmp"),
            BuiltinContentFolder = Path.Combine(folder, "content"),
            MachineIdPath = Path.Combine(folder, "machine-id"),
        });
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
    }

    public EngineRuntime Runtime { get; }

    public ManualClock Clock { get; }

    public FakeInputSource Input { get; }

    public NullRenderer Renderer { get; }

    public EngineLoop Loop => Runtime.Loop;

    public MainThreadContext Context => Runtime.Context;

    /// <summary>Advances the clock by one sixtieth of a second and runs a frame.</summary>
    public void Step() => StepSeconds(DefaultFrameSeconds);

    /// <summary>Runs <paramref name="frames"/> frames of one sixtieth of a second each.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void StepSeconds(double seconds)
    {
        Clock.Advance(seconds);
        Loop.RunFrame();
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds, pausing a millisecond of real time between
    /// frames so worker threads can progress. The frames' count says nothing of how far the workers
    /// got, so only the wall clock tells a hang: after <paramref name="timeoutSeconds"/> real seconds
    /// it fails naming what was awaited.
    /// </summary>
    public void StepUntil(Func<bool> done, double timeoutSeconds = 30, [CallerArgumentExpression(nameof(done))] string? awaited = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Still waiting for {awaited} after {frames} frames and {timeoutSeconds} s of stepping."));
            }

            Thread.Sleep(1);
            Step();
            frames++;
        }
    }

    /// <summary>Steps frames until the task completes, then rethrows its fault if it has one.</summary>
    public void StepUntil(Task task, double timeoutSeconds = 30, [CallerArgumentExpression(nameof(task))] string? awaited = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        StepUntil(() => task.IsCompleted, timeoutSeconds, awaited);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until the task completes and returns its result.</summary>
    public T StepUntil<T>(Task<T> task, double timeoutSeconds = 30, [CallerArgumentExpression(nameof(task))] string? awaited = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        StepUntil(() => task.IsCompleted, timeoutSeconds, awaited);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs whatever has been posted to the main-thread context, outside a frame.</summary>
    public int Pump() => Context.Drain();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (ReferenceEquals(SynchronizationContext.Current, Runtime.Context))
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }

        Runtime.Dispose();
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
