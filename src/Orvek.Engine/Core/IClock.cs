namespace Orvek.Engine.Core;

/// <summary>Source of real (unscaled) time in seconds; the engine reads every duration from it.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }
}
