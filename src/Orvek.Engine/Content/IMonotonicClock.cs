namespace Orvek.Engine.Content;

/// <summary>A clock that never goes backwards; stall checks and time slices read it, so tests can step it by hand.</summary>
public interface IMonotonicClock
{
    /// <summary>Seconds since an arbitrary fixed start.</summary>
    double Seconds { get; }
}
