/*
 * Checks how OperationRunner spends its time slice on content operations. A fake clock that
 * advances whenever it is read fixes the cost of a step, so the number of operations finished per
 * Update can be asserted without real waiting. Operations are started on the runner together with
 * a ContentSystem, and one Update call then stands for one frame. The cases cover work left over
 * for later frames, a completion handler that throws, and operations started from inside a
 * completion.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Content;

namespace Orvek.Engine.Tests.Content;

public sealed class OperationRunnerTests
{
    /// <summary>Every reading of the clock moves it 20 ms on, as if each operation step took that long.</summary>
    private sealed class SlowStepsClock : IClock
    {
        private double _now;

        /// <summary>
        /// The addition is part of the read, so the first reading is 0.02 and the second 0.04.
        /// Elapsed time depends on how often the runner asks, not on the machine.
        /// </summary>
        public double Now => _now += 0.02;
    }

    private sealed class OneStepOperation : ContentOperation
    {
        protected override void OnStart()
        {
        }

        protected override void OnStep() => Finish(true);
    }

    [Fact]
    public void Operations_are_stepped_within_the_time_slice_and_the_rest_wait_for_the_next_frame()
    {
        // With 30 ms to spend, 20 ms have passed after the first operation and 40 ms after the
        // second, so the frame ends at two. Five operations therefore take three frames: 2, 2 and
        // 1.
        var runner = new OperationRunner(new SlowStepsClock(), TimeSpan.FromMilliseconds(30));
        var operations = Enumerable.Range(0, 5).Select(_ => new OneStepOperation()).ToList();
        using var system = new ContentSystem(new ContentSystemOptions { CacheRoot = Path.Combine(Path.GetTempPath(), "orvek-runner-" + Guid.NewGuid().ToString("N")) });
        foreach (var operation in operations) runner.Start(operation, system);

        runner.Update();
        var afterFirstFrame = operations.Count(o => o.Task.IsCompleted);
        runner.Update();
        runner.Update();

        Assert.Equal(2, afterFirstFrame);
        Assert.All(operations, o => Assert.True(o.Task.IsCompleted));
        Directory.Delete(system.Options.CacheRoot, true);
    }

    [Fact]
    public void A_completion_handler_that_throws_ends_only_itself_and_the_frame_completes_the_rest()
    {
        var runner = new OperationRunner(new SystemClock(), TimeSpan.FromSeconds(10));
        using var system = new ContentSystem(new ContentSystemOptions { CacheRoot = Path.Combine(Path.GetTempPath(), "orvek-runner-" + Guid.NewGuid().ToString("N")) });
        var first = new OneStepOperation();
        var second = new OneStepOperation();
        var heard = new List<string>();
        // The throwing handler is attached first, so the two names in the list prove that the next
        // handler of the same operation and the next operation were both still reached.
        first.Completed += _ => throw new InvalidOperationException("a failing script callback");
        first.Completed += _ => heard.Add("first, second handler");
        second.Completed += _ => heard.Add("second");
        runner.Start(first, system);
        runner.Start(second, system);

        runner.Update();

        Assert.Equal(["first, second handler", "second"], heard);
        Assert.True(first.Task.IsCompleted && second.Task.IsCompleted);
        Directory.Delete(system.Options.CacheRoot, true);
    }

    /// <summary>Finishes on its first step and then starts the next link of the chain, as a sequence of awaited loads does.</summary>
    private sealed class ChainOperation(OperationRunner runner, ContentSystem system, List<ChainOperation> chain, int left) : ContentOperation
    {
        protected override void OnStart()
        {
        }

        protected override void OnStep() => Finish(true);

        private protected override void OnCompleted()
        {
            // A link made with left = 9 leads to nine more, ten in total; zero ends the chain.
            if (left == 0) return;
            var next = new ChainOperation(runner, system, chain, left - 1);
            chain.Add(next);
            runner.Start(next, system);
        }
    }

    [Theory]
    [InlineData(1000, 10)] // a quick chain finishes within the frame that started it
    [InlineData(30, 2)]    // the slice still bounds the frame: 20 ms a step, 30 ms a frame
    public void Operations_started_by_a_completion_join_the_same_pass_while_the_slice_lasts(int sliceMilliseconds, int doneInFirstFrame)
    {
        var runner = new OperationRunner(new SlowStepsClock(), TimeSpan.FromMilliseconds(sliceMilliseconds));
        using var system = new ContentSystem(new ContentSystemOptions { CacheRoot = Path.Combine(Path.GetTempPath(), "orvek-runner-" + Guid.NewGuid().ToString("N")) });
        var chain = new List<ChainOperation>();
        chain.Add(new ChainOperation(runner, system, chain, 9));
        runner.Start(chain[0], system);

        // Ten steps of 20 ms cost about 200 ms, well inside 1000, while a 30 ms slice is spent
        // after the second link.
        runner.Update();

        Assert.Equal(doneInFirstFrame, chain.Count(o => o.Task.IsCompleted));
        // The frame limit makes a stalled chain fail the assertions below instead of looping
        // forever.
        for (var frame = 0; frame < 10 && runner.Count > 0; frame++) runner.Update();
        Assert.Equal(10, chain.Count);
        Assert.All(chain, o => Assert.True(o.Task.IsCompleted));
        if (Directory.Exists(system.Options.CacheRoot)) Directory.Delete(system.Options.CacheRoot, true);
    }
}
