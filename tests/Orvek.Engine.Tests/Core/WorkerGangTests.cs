/*
 * Runs jobs on the shared worker gang and counts item runs, to show that Run returns only when its
 * items are done, that a failure surfaces after the others ran, and that concurrent callers lose
 * nothing. Item bodies may run on several threads at once, hence the interlocked counters and the
 * lock.
 */
using Orvek.Engine.Core;

namespace Orvek.Engine.Tests.Core;

public sealed class WorkerGangTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(1000)]
    public void Every_item_runs_once_before_the_job_returns(int items)
    {
        var runs = new int[items];
        var threads = new HashSet<int>();
        WorkerGang.Shared.Run(items, i =>
        {
            Interlocked.Increment(ref runs[i]);
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            // Makes an item slow enough that other threads can join before one thread has drained
            // the job.
            Thread.SpinWait(2000);
        });

        Assert.All(runs, r => Assert.Equal(1, r));
        // Sharing is demanded only of the 1000-item job on eight or more processors; a short job
        // may finish on one thread.
        Assert.True(items < 1000 || Environment.ProcessorCount < 8 || threads.Count > 1, "a long job is shared out");
    }

    [Fact]
    public void A_failing_item_leaves_the_others_to_run_and_is_thrown_once_they_are_done_and_the_next_job_runs_normally()
    {
        var done = 0;
        var thrown = Assert.Throws<AggregateException>(() => WorkerGang.Shared.Run(64, i =>
        {
            if (i == 5) throw new InvalidOperationException("item 5");
            Interlocked.Increment(ref done);
        }));

        Assert.Equal("item 5", Assert.IsType<InvalidOperationException>(thrown.InnerException).Message);
        Assert.Equal(63, done);
        var after = 0;
        WorkerGang.Shared.Run(64, _ => Interlocked.Increment(ref after));
        Assert.Equal(64, after);
    }

    [Fact]
    public void Jobs_from_several_threads_take_turns()
    {
        var totals = new int[4];
        Parallel.For(0, 4, t =>
        {
            // 20 rounds of 50 items make 1000 per caller.
            for (var round = 0; round < 20; round++) WorkerGang.Shared.Run(50, _ => Interlocked.Increment(ref totals[t]));
        });

        Assert.All(totals, total => Assert.Equal(1000, total));
    }
}
