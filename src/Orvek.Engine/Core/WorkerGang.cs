namespace Orvek.Engine.Core;

/// <summary>
/// A few worker threads that share out the items of one job with the thread that runs it, which
/// waits until every item is done: work of a frame that must be complete before the frame goes
/// on, such as posing characters before they are drawn. The workers are started once for the
/// process and sleep between jobs; a job allocates nothing. Jobs of engines on different threads
/// take turns. Each item must touch only what is its own, or what no item writes.
/// </summary>
internal sealed class WorkerGang
{
    private static WorkerGang? shared;

    private readonly object turn = new();
    private readonly SemaphoreSlim wake = new(0);
    private readonly ManualResetEventSlim finished = new(false);
    private readonly int workers;
    private Action<int>? work;
    private int count;
    private int next;
    private int running;
    private Exception? failure;

    private WorkerGang(int workers)
    {
        this.workers = workers;
        for (var i = 0; i < workers; i++)
        {
            new Thread(Loop) { IsBackground = true, Name = "Orvek worker " + i }.Start();
        }
    }

    /// <summary>
    /// The process's gang: a quarter of the cores at most, three at most, since the software GL's
    /// own threads share the machine; on a single core, none, and jobs run on the caller alone.
    /// </summary>
    public static WorkerGang Shared => shared ?? Interlocked.CompareExchange(ref shared, new WorkerGang(Math.Clamp(Environment.ProcessorCount / 4, 0, 3)), null) ?? shared;

    /// <summary>
    /// Runs <paramref name="item"/> for every index below <paramref name="items"/>, on the workers
    /// and on this thread, and returns when all have run. The first exception an item threw is
    /// thrown here once the rest are done.
    /// </summary>
    public void Run(int items, Action<int> item)
    {
        if (items <= 0)
        {
            return;
        }

        lock (turn)
        {
            work = item;
            count = items;
            next = -1;
            failure = null;
            var helpers = Math.Min(workers, items - 1);
            running = helpers + 1;
            finished.Reset();
            if (helpers > 0)
            {
                wake.Release(helpers);
            }

            Drain();
            finished.Wait();
            work = null;
            if (failure is { } e)
            {
                failure = null;
                throw new AggregateException(e);
            }
        }
    }

    private void Loop()
    {
        while (true)
        {
            wake.Wait();
            Drain();
        }
    }

    private void Drain()
    {
        var job = work!;
        try
        {
            for (var i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                try
                {
                    job(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, e, null);
                }
            }
        }
        finally
        {
            if (Interlocked.Decrement(ref running) == 0)
            {
                finished.Set();
            }
        }
    }
}
