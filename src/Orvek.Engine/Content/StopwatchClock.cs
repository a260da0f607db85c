using System.Diagnostics;

namespace Orvek.Engine.Content;

/// <summary>The real monotonic clock; the wall clock can jump and would break stall checks and pacing.</summary>
public sealed class StopwatchClock : IMonotonicClock
{
    public static readonly StopwatchClock Shared = new();

    private readonly long _start = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
