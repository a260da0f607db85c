namespace Orvek.Engine.Sdk;

/// <summary>
/// A scheduler advanced by hand: the frame loop (or a test) calls <see cref="Step"/> once per frame
/// with the real time that passed. Nothing runs in the frame it was posted in. Main thread only.
/// </summary>
public sealed class SteppedSdkScheduler : ISdkScheduler
{
    private readonly List<Entry> entries = new();
    private readonly Func<long>? frameNumber;
    private long steps;
    private long order;

    /// <param name="frameNumber">The number of the frame being run, when the scheduler is stepped by a
    /// frame loop; without it every step counts as a frame of its own.</param>
    public SteppedSdkScheduler(Func<long>? frameNumber = null)
    {
        this.frameNumber = frameNumber;
    }

    /// <summary>Real time summed over every step.</summary>
    public TimeSpan Now { get; private set; }

    /// <summary>Receives an exception raised by one action; the other actions of the step still run.
    /// Without a handler the first such exception is rethrown once the step has finished.</summary>
    public event Action<Exception>? ActionFailed;

    public int PendingCount => entries.Count;

    public void PostNextFrame(Action action) => PostAfter(TimeSpan.Zero, action);

    public void PostAfter(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (delay < TimeSpan.Zero)
            delay = TimeSpan.Zero;
        entries.Add(new Entry(action, Now + delay, CurrentFrame, order++));
    }

    /// <summary>
    /// Advances the clock by <paramref name="elapsed"/>, then runs, by due time and posting order, the
    /// actions posted in earlier frames that have come due. Whatever they post runs on a later step.
    /// </summary>
    public void Step(TimeSpan elapsed)
    {
        steps++;
        if (elapsed > TimeSpan.Zero)
            Now += elapsed;

        var frame = CurrentFrame;
        var batch = entries.FindAll(e => e.Frame < frame && e.Due <= Now);
        if (batch.Count == 0)
            return;
        entries.RemoveAll(e => e.Frame < frame && e.Due <= Now);
        batch.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

        Exception? unhandled = null;
        foreach (var entry in batch)
        {
            try
            {
                entry.Action();
            }
            catch (Exception ex)
            {
                if (ActionFailed is { } handler)
                    handler(ex);
                else
                    unhandled ??= ex;
            }
        }

        if (unhandled is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(unhandled);
    }

    private long CurrentFrame => frameNumber?.Invoke() ?? steps;

    private readonly record struct Entry(Action Action, TimeSpan Due, long Frame, long Order);
}
