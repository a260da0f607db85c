namespace Orvek.Engine.Sdk;

/// <summary>Runs SDK work on the main thread, on a later frame or after a real-time delay.</summary>
public interface ISdkScheduler
{
    /// <summary>Runs <paramref name="action"/> during the next frame, after every action posted before it.</summary>
    void PostNextFrame(Action action);

    /// <summary>Runs <paramref name="action"/> on the first frame at which <paramref name="delay"/> of real time has passed.</summary>
    void PostAfter(TimeSpan delay, Action action);
}
