/*
 * Exercises the queue that carries work from other threads to the main thread, through
 * MainThread.Post, the context's Send, and awaits. The test's own thread acts as the main thread:
 * queued callbacks run only while it calls Step, StepUntil, Pump or RunFrame, so a test that waits
 * on another thread has to keep draining meanwhile. Other tests cover how faults come back, either
 * thrown to the caller or captured in a log.
 */
using System.Runtime.CompilerServices;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

[Collection("Engine")]
public sealed class MainThreadContextTests
{
    [Fact]
    public void Posts_from_eight_threads_all_run_on_the_main_thread_in_per_thread_order()
    {
        using var engine = new HeadlessEngine();
        const int threads = 8;
        const int perThread = 500;
        // The list and the counter need no lock because the callbacks that touch them are expected
        // on the main thread. A callback elsewhere raises wrongThread and fails the test.
        var seen = new List<(int Thread, int Index)>();
        var wrongThread = 0;
        var mainId = Environment.CurrentManagedThreadId;
        // Holds the workers back until they have been started, so that their posts overlap instead
        // of running one thread after another.
        using var go = new ManualResetEventSlim(false);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < perThread; i++)
            {
                // A for loop has one variable shared by its closures. Without this copy, a
                // callback drained later would record whatever value i had reached by then.
                var index = i;
                MainThread.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainId || !MainThread.IsCurrent)
                    {
                        wrongThread++;
                    }

                    seen.Add((t, index));
                });
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        go.Set();
        while (workers.Any(w => w.IsAlive))
        {
            engine.Step(); // drain while they post
        }

        workers.ForEach(w => w.Join());
        // Callbacks posted after the loop's last drain are still queued when the workers have
        // ended, and this step runs them before the count of 8 * 500 = 4000 is checked.
        engine.Step();

        Assert.Equal(0, wrongThread);
        Assert.Equal(threads * perThread, seen.Count);
        for (var t = 0; t < threads; t++)
        {
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.Thread == t).Select(s => s.Index));
        }
    }

    [Fact]
    public void A_drain_runs_only_what_was_queued_before_it_began()
    {
        using var engine = new HeadlessEngine();
        var runs = new List<string>();
        MainThread.Post(() =>
        {
            runs.Add("first");
            MainThread.Post(() => runs.Add("posted-from-callback"));
        });
        MainThread.Post(() => runs.Add("second"));

        // Pump returns how many callbacks it ran. The first call runs the two queued ones, and the
        // callback posted from inside "first" waits for the second call, so a callback that
        // reposts itself cannot keep one drain going forever.
        Assert.Equal(2, engine.Pump());
        Assert.Equal(new[] { "first", "second" }, runs);
        Assert.Equal(1, engine.Pump());
        Assert.Equal(new[] { "first", "second", "posted-from-callback" }, runs);
        Assert.Equal(0, engine.Pump());
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_next_runs()
    {
        using var log = new LogCapture();
        using var engine = new HeadlessEngine();
        var ran = false;
        MainThread.Post(() => throw new InvalidOperationException("posted boom"));
        MainThread.Post(() => ran = true);

        engine.Step();

        Assert.True(ran);
        Assert.Single(log.Exceptions, e => e.Text.Contains("posted boom", StringComparison.Ordinal) && e.StackTrace.Length > 0);
    }

    [Fact]
    public void Awaiting_in_engine_code_resumes_on_the_main_thread_at_a_drain()
    {
        using var engine = new HeadlessEngine();
        var mainId = Environment.CurrentManagedThreadId;
        var resumedOn = -1;

        // Resume runs on this thread up to its await, which captures the current synchronization
        // context. The rest is posted there and runs when StepUntil drains; with no context it
        // would continue on a pool thread and resumedOn would differ from mainId.
        var work = Resume();
        engine.StepUntil(work);

        Assert.Equal(mainId, resumedOn);

        async Task Resume()
        {
            await Task.Run(() => Thread.Sleep(10));
            resumedOn = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void Stepping_until_a_task_ends_rethrows_its_fault_and_gives_up_after_the_timeout()
    {
        using var engine = new HeadlessEngine();

        Assert.Equal(7, engine.StepUntil(Task.Run(() => 7)));
        // Assert.Throws wants the exact type, so the fault must arrive as itself and not wrapped
        // in an AggregateException.
        Assert.Throws<FormatException>(() => engine.StepUntil(Task.Run(() => throw new FormatException())));
        var never = false;
        var timedOut = Assert.Throws<TimeoutException>(() => engine.StepUntil(() => never, timeoutSeconds: 0.05));
        Assert.Contains("() => never", timedOut.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_frame_run_without_the_headless_helper_lends_its_context_only_for_the_frame()
    {
        // Read before the runtime is built, so a context left installed by either the constructor
        // or RunFrame would fail the last assertion.
        var outside = SynchronizationContext.Current;
        using var runtime = new EngineRuntime(new EngineOptions { Clock = new ManualClock() });
        SynchronizationContext? seen = null;
        new SceneObject("x").AddComponent<ContextProbe>().Seen = c => seen = c;

        runtime.Loop.RunFrame();
        runtime.Loop.RunFrame();

        Assert.Same(runtime.Context, seen);
        Assert.Same(outside, SynchronizationContext.Current);
    }

    [Fact]
    public void Send_from_a_worker_waits_for_the_main_thread_and_returns_its_fault()
    {
        using var engine = new HeadlessEngine();
        var context = engine.Context;
        var value = 0;
        Exception? fault = null;
        var worker = new Thread(() =>
        {
            // Send blocks the worker until the main thread has run the callback, so 42 is written
            // before the second Send starts. Joining the worker here without pumping would leave
            // both threads waiting on each other.
            context.Send(_ => value = 42, null);
            try
            {
                context.Send(_ => throw new InvalidOperationException("sent boom"), null);
            }
            catch (InvalidOperationException e)
            {
                fault = e;
            }
        });
        worker.Start();
        // Only against a send nobody answers.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (worker.IsAlive && patience.Elapsed < TimeSpan.FromSeconds(30))
        {
            engine.Pump();
            Thread.Sleep(1);
        }

        Assert.False(worker.IsAlive, "the worker's sends were never answered");
        Assert.Equal(42, value);
        Assert.Equal("sent boom", fault?.Message);
    }

    [Fact]
    public void A_faulted_task_that_nobody_awaits_is_logged()
    {
        // The finalizer reports it, on a thread of its own.
        using var log = new LogCapture(everyFlow: true);
        using var engine = new HeadlessEngine();

        LeaveFaultedTask();
        for (var i = 0; i < 5 && !log.Exceptions.Any(); i++)
        {
            // Collecting makes the dropped task's finalizer due, and the wait lets it run and
            // report the unobserved fault. The loop repeats this up to five times because one pass
            // may not reach the task.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.Contains(log.Exceptions, e => e.Text.Contains("nobody awaited this", StringComparison.Ordinal));
    }

    private sealed class ContextProbe : Component
    {
        public Action<SynchronizationContext?>? Seen { get; set; }

        protected override void OnFrame() => Seen?.Invoke(SynchronizationContext.Current);
    }

    /// <summary>
    /// Keeps the task's local in a frame of its own that is gone when the collections start.
    /// Inlined, the reference could stay alive in the caller and the task would not be finalized.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LeaveFaultedTask()
    {
        var task = Task.Run(() => throw new InvalidOperationException("nobody awaited this"));
        // Faulted before it is dropped, however long the pool takes to run it; IsCompleted observes nothing.
        SpinWait.SpinUntil(() => task.IsCompleted, TimeSpan.FromSeconds(30));
    }
}
