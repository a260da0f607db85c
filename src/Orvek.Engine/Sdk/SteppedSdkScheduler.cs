namespace Orvek.Engine.Sdk;

/// <summary>
/// A scheduler advanced by hand: the frame loop (or a test) calls <see cref="Step"/> once per frame
/// with the real time that passed. Main thread only.
/// </summary>
public sealed class SteppedSdkScheduler : ISdkScheduler
{
    private readonly Queue<Action> nextFrame = new();
    private readonly PriorityQueue<Action, (TimeSpan Due, long Order)> delayed = new();
    private long order;

    /// <summary>Real time summed over every step.</summary>
    public TimeSpan Now { get; private set; }

    /// <summary>Receives an exception raised by one action; the other actions of the step still run.
    /// Without a handler the first such exception is rethrown once the step has finished.</summary>
    public event Action<Exception>? ActionFailed;

    public int PendingCount => nextFrame.Count + delayed.Count;

    public void PostNextFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        nextFrame.Enqueue(action);
    }

    public void PostAfter(TimeSpan delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (delay < TimeSpan.Zero)
            delay = TimeSpan.Zero;
        delayed.Enqueue(action, (Now + delay, order++));
    }

    /// <summary>
    /// Advances the clock by <paramref name="elapsed"/>, then runs the actions posted before this step
    /// began and the delayed actions that have come due. Whatever they post runs on a later step.
    /// </summary>
    public void Step(TimeSpan elapsed)
    {
        if (elapsed > TimeSpan.Zero)
            Now += elapsed;

        var batch = new List<Action>(nextFrame.Count);
        while (nextFrame.Count > 0)
            batch.Add(nextFrame.Dequeue());
        while (delayed.TryPeek(out _, out var key) && key.Due <= Now)
            batch.Add(delayed.Dequeue());

        Exception? unhandled = null;
        foreach (var action in batch)
        {
            try
            {
                action();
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
}
