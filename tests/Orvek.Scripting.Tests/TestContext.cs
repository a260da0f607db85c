using System.Collections.Concurrent;

namespace Orvek.Scripting.Tests;

/// <summary>A main-thread context the test pumps by hand.</summary>
public sealed class TestContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback, object?)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public int Pump()
    {
        var n = 0;
        while (_queue.TryDequeue(out var work))
        {
            work.Item1(work.Item2);
            n++;
        }
        return n;
    }

    /// <summary>Pumps until the condition holds or the time is up; the time only guards against a hang.</summary>
    public bool PumpUntil(Func<bool> condition, int timeoutMs = 30_000)
    {
        var end = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > end)
                return false;
            if (Pump() == 0)
                Thread.Sleep(1);
        }
        return true;
    }
}
