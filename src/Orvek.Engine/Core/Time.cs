/*
 * Forwards to the TimeState of whichever engine is current, looked up again on each access, so no
 * value is held here.
 */
namespace Orvek.Engine.Core;

/// <summary>The current engine's clocks: scaled game time and unscaled real time.</summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Current.Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>
    /// At 0 scaled time stands still while unscaled time runs on; negative or non-finite values
    /// throw.
    /// </summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    /// <summary>
    /// Caps a frame's real time before scaling: by default a 2 s stall counts as 1/3 s.
    /// </summary>
    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    public static float TimeSinceStart => State.TimeSinceStart;

    public static double TimeSinceStartAsDouble => State.TimeSinceStartAsDouble;

    public static float UnscaledTimeSinceStart => State.UnscaledTimeSinceStart;

    /// <summary>
    /// Read live from the clock, so it can advance within a frame.
    /// </summary>
    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => State.RealtimeSinceStartupAsDouble;

    public static int FrameCount => State.FrameCount;
}
