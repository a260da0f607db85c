using Orvek.Engine.Sdk;

namespace Orvek.Client.Sdk;

/// <summary>
/// Repeats a failed SDK request after 1 s, doubling up to 30 s while it keeps failing, instead of
/// hammering the SDK in a loop. At most one retry waits at a time.
/// </summary>
internal sealed class RetryBackoff
{
    internal static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);
    internal static readonly TimeSpan MaxDelay = TimeSpan.FromSeconds(30);

    private readonly Action retry;
    private readonly Func<bool> stillWanted;
    private TimeSpan nextDelay = FirstDelay;
    private bool waiting;

    internal RetryBackoff(Action retry, Func<bool> stillWanted)
    {
        this.retry = retry;
        this.stillWanted = stillWanted;
    }

    internal void Failed(ISdkScheduler scheduler)
    {
        if (waiting)
            return;
        waiting = true;
        var delay = nextDelay;
        nextDelay = delay * 2 < MaxDelay ? delay * 2 : MaxDelay;
        scheduler.PostAfter(delay, () =>
        {
            waiting = false;
            if (stillWanted())
                retry();
        });
    }

    internal void Succeeded() => nextDelay = FirstDelay;
}
