/*
 * Checks when the result of a background task reaches its TaskOperation and the routine waiting on
 * it. The test owns the task through a completion source, attaches a ContentSystem to a headless
 * engine's loop, and lets a component yield on the operation. Finishing the task only queues work;
 * a later engine step applies it, provided ContentSystem.enableUpdate is on.
 */
using System.Collections;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Content;

[Collection("Engine")]
public sealed class TaskOperationTests
{
    /// <summary>Its worker waits for the test's gate, so the test decides when the work ends.</summary>
    private sealed class GatedOperation(Task<int> gate) : TaskOperation<int>
    {
        public int Result { get; private set; }

        protected override Task<int> RunAsync() => gate;

        protected override string? Apply(int result)
        {
            Result = result;
            return null;
        }
    }

    private sealed class Waiter : Component
    {
        public GatedOperation? Operation { get; set; }

        public ContentSystem? System { get; set; }

        public Task<int>? Gate { get; set; }

        /// <summary>
        /// Starts at -1, which no frame count equals, so a routine that never resumed cannot pass
        /// the frame comparison.
        /// </summary>
        public int ResumedAtFrame { get; private set; } = -1;

        public void Begin() => StartRoutine(Run());

        private IEnumerator Run()
        {
            Operation = System!.StartOperation(new GatedOperation(Gate!));
            yield return Operation.Task;
            ResumedAtFrame = Time.FrameCount;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_worker_is_applied_at_the_next_drain_unless_the_update_is_switched_off(bool updateOn)
    {
        var cache = Path.Combine(Path.GetTempPath(), "orvek-taskop-" + Guid.NewGuid().ToString("N"));
        using var system = new ContentSystem(new ContentSystemOptions { CacheRoot = cache });
        using var engine = new HeadlessEngine();
        system.AttachTo(engine.Loop);
        // Continuations run asynchronously, so SetResult returns without running the operation's
        // follow-up work inside the test's own call.
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        waiter.System = system;
        waiter.Gate = gate.Task;
        waiter.Begin();
        engine.Step(2);
        Assert.False(waiter.Operation!.IsDone);

        try
        {
            ContentSystem.enableUpdate = updateOn;
            gate.SetResult(7);
            // The continuation arrives from another thread. Stepping before it is queued would
            // drain nothing and make the result depend on timing.
            SpinWait.SpinUntil(() => engine.Context.PendingCount > 0, TimeSpan.FromSeconds(10));
            engine.Step();

            if (updateOn)
            {
                // Applied in the drain, so the routine resumed in that same frame, not one later.
                Assert.Equal((true, 7), (waiter.Operation.IsDone, waiter.Operation.Result));
                Assert.Equal(Time.FrameCount, waiter.ResumedAtFrame);
            }
            else
            {
                // The step has passed with the switch off, yet the result is kept rather than
                // lost: one step after switching on completes the operation.
                Assert.False(waiter.Operation.IsDone);
                ContentSystem.enableUpdate = true;
                engine.Step();
                Assert.True(waiter.Operation.IsDone);
            }
        }
        finally
        {
            // The switch is static, so a failed assertion must not leave it off for later tests.
            ContentSystem.enableUpdate = true;
            if (Directory.Exists(cache)) Directory.Delete(cache, true);
        }
    }
}
