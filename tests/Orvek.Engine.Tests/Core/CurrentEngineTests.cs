/*
 * Checks how EngineRuntime.Current picks an engine when several exist. An engine made on an async
 * flow is seen by the awaits, tasks and threads started from that flow. A thread without that flow
 * falls back to the last-made engine that is not disposed.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

/// <summary>The last-made engine is process-wide, so these run alone.</summary>
[Collection("Engine")]
public sealed class CurrentEngineTests
{
    [Fact]
    public async Task Engines_made_on_two_flows_at_once_each_see_their_own_through_awaits_tasks_and_threads()
    {
        // Holds both flows until both engines exist; otherwise one could finish alone and the test
        // would prove nothing about overlap.
        using var ready = new Barrier(2);

        async Task<(bool Own, bool Task, bool Thread, bool Found)> RunEngine(string name)
        {
            await Task.Yield();
            using var engine = new HeadlessEngine();
            // With no context set, the awaits below resume on the thread pool and not in an engine
            // queue that this test does not pump.
            SynchronizationContext.SetSynchronizationContext(null);
            ready.SignalAndWait(TimeSpan.FromSeconds(10));
            _ = new SceneObject(name);
            await Task.Delay(10);
            var own = ReferenceEquals(EngineRuntime.Current, engine.Runtime);
            var inTask = await Task.Run(() => ReferenceEquals(EngineRuntime.Current, engine.Runtime));
            var inThread = false;
            var thread = new Thread(() => inThread = ReferenceEquals(EngineRuntime.Current, engine.Runtime));
            thread.Start();
            thread.Join();
            // Finding the own name and missing the other one shows that the scenes are separate
            // too, not just the Current reference.
            var found = SceneObject.Find(name) is not null && SceneObject.Find(name == "a" ? "b" : "a") is null;
            return (own, inTask, inThread, found);
        }

        var results = await Task.WhenAll(Task.Run(() => RunEngine("a")), Task.Run(() => RunEngine("b")));

        Assert.All(results, r => Assert.Equal((true, true, true, true), r));
    }

    [Fact]
    public void A_thread_that_did_not_come_from_the_engine_s_flow_sees_the_engine_made_last()
    {
        using var first = new HeadlessEngine();
        EngineRuntime? seen = null;
        // A new thread normally inherits the execution context of its starter. Suppressing the
        // flow is what makes it a stranger to this engine.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() => seen = EngineRuntime.Current);
            thread.Start();
            thread.Join();
        }

        Assert.Same(first.Runtime, seen);

        // Disposed explicitly, because the second engine has to be gone before the next thread
        // looks.
        var second = new HeadlessEngine();
        second.Dispose();
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() => seen = EngineRuntime.Current);
            thread.Start();
            thread.Join();
        }

        // A disposed engine is nobody's current engine.
        Assert.Same(first.Runtime, seen);
        Assert.Same(first.Runtime, EngineRuntime.Current);
    }
}
