/*
 * Time in seconds that stands still between Advance calls.
 */
namespace Orvek.Engine.Core;

/// <summary>A clock that moves only when told to, for tests.</summary>
public sealed class ManualClock : IClock
{
    private double now;

    public ManualClock(double start = 0)
    {
        now = start;
    }

    public double Now => Volatile.Read(ref now);

    public void Advance(double seconds)
    {
        // NaN needs its own test because NaN < 0 is false; zero passes and changes nothing.
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time cannot go backwards.");
        }

        Volatile.Write(ref now, now + seconds);
    }
}
