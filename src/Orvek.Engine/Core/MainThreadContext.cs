namespace Orvek.Engine.Core;

/// <summary>
/// The main thread's synchronization context. Any thread may post; the frame loop drains it once
/// per frame. A drain runs only what was queued before it began, so a callback that posts again
/// runs next frame instead of starving the loop.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Lock gate = new();
    private List<WorkItem> queued = new(64);
    private List<WorkItem> draining = new(64);
    private int ownerThreadId;
    private bool isDraining;
    private long postedCount;

    public MainThreadContext()
        : this(Environment.CurrentManagedThreadId)
    {
    }

    internal MainThreadContext(int ownerThreadId)
    {
        this.ownerThreadId = ownerThreadId;
    }

    /// <summary>Managed id of the thread that drains this context.</summary>
    public int OwnerThreadId => Volatile.Read(ref ownerThreadId);

    public bool IsOwnerThread => Environment.CurrentManagedThreadId == OwnerThreadId;

    /// <summary>Callbacks waiting for the next drain.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return queued.Count;
            }
        }
    }

    /// <summary>Callbacks posted over the context's life, from any thread.</summary>
    public long PostedCount => Interlocked.Read(ref postedCount);

    /// <summary>Hands the context to another thread, for a host that runs its loop elsewhere.</summary>
    public void BindToCurrentThread() => Volatile.Write(ref ownerThreadId, Environment.CurrentManagedThreadId);

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
        {
            queued.Add(new WorkItem(d, state, null));
        }

        Interlocked.Increment(ref postedCount);
    }

    /// <summary>Runs at once on the main thread; elsewhere waits until the next drain has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (IsOwnerThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim(false);
        var signal = new SendSignal(done);
        lock (gate)
        {
            queued.Add(new WorkItem(d, state, signal));
        }

        done.Wait();
        if (signal.Fault is { } fault)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs everything queued before this call, in posting order; returns how many ran.</summary>
    public int Drain()
    {
        // A callback that pumps the context again must not swap the batch being run.
        if (isDraining)
        {
            return 0;
        }

        List<WorkItem> batch;
        lock (gate)
        {
            if (queued.Count == 0)
            {
                return 0;
            }

            batch = queued;
            queued = draining;
            draining = batch;
        }

        var count = batch.Count;
        var previous = Current;
        SetSynchronizationContext(this);
        isDraining = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                Run(batch[i]);
            }
        }
        finally
        {
            batch.Clear();
            isDraining = false;
            SetSynchronizationContext(previous);
        }

        return count;
    }

    private static void Run(WorkItem item)
    {
        try
        {
            item.Callback(item.State);
        }
        catch (Exception e)
        {
            if (item.Signal is { } signal)
            {
                signal.Fault = e;
            }
            else
            {
                EngineLog.Exception(e);
            }
        }
        finally
        {
            item.Signal?.Done.Set();
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State, SendSignal? Signal);

    private sealed class SendSignal(ManualResetEventSlim done)
    {
        public ManualResetEventSlim Done { get; } = done;

        public Exception? Fault { get; set; }
    }
}
