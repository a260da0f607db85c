using System.Diagnostics;

namespace Orvek.Engine.Core;

/// <summary>Monotonic wall clock for real runs.</summary>
public sealed class SystemClock : IClock
{
    private readonly long origin = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(origin).TotalSeconds;
}
