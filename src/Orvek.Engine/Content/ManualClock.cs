namespace Orvek.Engine.Content;

/// <summary>A clock tests advance by hand; read from worker threads too, hence the interlocked storage.</summary>
public sealed class ManualClock : IMonotonicClock
{
    private long _bits;

    public double Seconds => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _bits));

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "a monotonic clock cannot go back");
        Interlocked.Exchange(ref _bits, BitConverter.DoubleToInt64Bits(Seconds + seconds));
    }
}
