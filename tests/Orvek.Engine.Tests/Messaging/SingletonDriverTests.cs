/*
 * Checks that the static singleton driver ticks its singletons and routines as the headless engine
 * steps. The engine is created by a field initialiser, so it exists before the constructor
 * initialises the driver, and Dispose takes them down in the opposite order. The log is static
 * because the driver creates the recorders from their type alone, and it is cleared before each
 * test.
 */
using System.Collections;
using Orvek.Engine.Core;
using Orvek.Engine.Messaging;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Messaging;

[Collection("Engine")]
public sealed class SingletonDriverTests : IDisposable
{
    private static readonly List<string> Log = new();

    private abstract class Recorder : ISingleton
    {
        /// <summary>
        /// A null parameter adds nothing to the text, which is why the expected entry for High ends
        /// in a space.
        /// </summary>
        public void OnCreate(object? createParam) => Log.Add(GetType().Name + " create " + createParam);

        public void OnUpdate() => Log.Add(GetType().Name + " update");

        public void OnDestroy() => Log.Add(GetType().Name + " destroy");
    }

    private sealed class Low : Recorder;

    private sealed class High : Recorder;

    private readonly HeadlessEngine _engine = new();

    public SingletonDriverTests()
    {
        Log.Clear();
        SingletonDriver.Initialize();
    }

    public void Dispose()
    {
        // Runs also after a test that has already destroyed the driver, so a second Destroy has to
        // be harmless.
        SingletonDriver.Destroy();
        _engine.Dispose();
    }

    [Fact]
    public void Singletons_are_ticked_every_frame_higher_priority_first_and_destroyed_in_reverse()
    {
        // Low is created first but has the lower priority, so tick order cannot be mistaken for
        // creation order.
        var low = SingletonDriver.CreateSingleton<Low>(0, "p");
        SingletonDriver.CreateSingleton<High>(5);
        Assert.Same(low, SingletonDriver.GetSingleton<Low>());
        Assert.Throws<InvalidOperationException>(() => SingletonDriver.CreateSingleton<Low>());

        _engine.Step();
        SingletonDriver.Destroy();

        Assert.Equal(["Low create p", "High create ", "High update", "Low update", "Low destroy", "High destroy"], Log);
        Assert.False(SingletonDriver.IsInitialized);
    }

    [Fact]
    public void Routines_run_their_first_step_at_once_resume_with_the_engine_and_can_be_stopped()
    {
        IEnumerator Body(string name)
        {
            Log.Add(name + " 1");
            yield return new WaitForSeconds(1f);
            Log.Add(name + " 2");
        }

        SingletonDriver.StartRoutine(Body("kept"));
        var stopped = SingletonDriver.StartRoutine(Body("stopped"));
        // Both first steps are logged before any engine step, so they ran inside StartRoutine.
        Assert.Equal(["kept 1", "stopped 1"], Log);

        SingletonDriver.StopRoutine(stopped);
        // 30 frames are half a second, too early for the 1 s wait; 40 more pass it, and only the
        // routine that was not stopped goes on.
        _engine.Step(30);
        Assert.Equal(2, Log.Count);
        _engine.Step(40);

        Assert.Equal(["kept 1", "stopped 1", "kept 2"], Log);
    }

    [Fact]
    public void A_singleton_that_throws_ends_only_its_own_tick()
    {
        SingletonDriver.CreateSingleton<Thrower>();
        SingletonDriver.CreateSingleton<Low>();
        // Opened before the step, so the logged exception is collected here. One step makes the
        // thrower fail once, hence exactly one entry.
        using var capture = new LogCapture();
        _engine.Step();
        Assert.Contains("Low update", Log);
        Assert.Single(capture.Exceptions);
    }

    private sealed class Thrower : ISingleton
    {
        public void OnCreate(object? createParam)
        {
        }

        public void OnUpdate() => throw new InvalidOperationException("boom");

        public void OnDestroy()
        {
        }
    }
}
