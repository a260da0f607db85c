namespace Orvek.Engine.Core;

/// <summary>The frame clocks of one engine instance; <see cref="Time"/> reads the current one.</summary>
public sealed class TimeState
{
    /// <summary>Fixed-step counting tolerates this much float drift, so 0.06 s holds three 0.02 s steps.</summary>
    internal const double StepTolerance = 1e-7;

    private readonly IClock clock;
    private readonly double origin;
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float maximumDeltaTime = 1f / 3f;

    internal TimeState(IClock clock)
    {
        this.clock = clock;
        origin = clock.Now;
        LastFrameStart = origin;
    }

    public IClock Clock => clock;

    /// <summary>Scaled seconds of the current frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : (float)ScaledDelta;

    /// <summary>Unscaled seconds of the current frame; inside a fixed step, the fixed step in real seconds.</summary>
    public float UnscaledDeltaTime => InFixedStep ? (timeScale > 0f ? fixedDeltaTime / timeScale : fixedDeltaTime) : (float)UnscaledDelta;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number of 0 or more.");
            }

            timeScale = value;
        }
    }

    /// <summary>Length of one fixed step in scaled seconds; 0.02 by default.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            }

            fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// Longest real time one frame may account for (1/3 s by default): after a stall (a debugger
    /// break, a blocked main thread, a window drag) the frame counts only this much, so the loop
    /// runs a bounded number of fixed steps instead of hundreds.
    /// </summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be positive.");
            }

            maximumDeltaTime = value;
        }
    }

    /// <summary>Scaled seconds since start, as of the current frame (or fixed step).</summary>
    public float TimeSinceStart => (float)TimeSinceStartAsDouble;

    public double TimeSinceStartAsDouble => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Unscaled seconds since start, as of the current frame.</summary>
    public float UnscaledTimeSinceStart => (float)UnscaledTime;

    /// <summary>Real seconds since the engine started, read live from the clock.</summary>
    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public double RealtimeSinceStartupAsDouble => clock.Now - origin;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; internal set; }

    internal bool InFixedStep { get; set; }

    internal double ScaledDelta { get; private set; }

    internal double UnscaledDelta { get; private set; }

    internal double ScaledTime { get; private set; }

    internal double UnscaledTime { get; private set; }

    internal double FixedTime { get; private set; }

    internal double FixedAccumulator { get; private set; }

    internal double LastFrameStart { get; private set; }

    /// <summary>Starts a frame: reads the clock and works out how many fixed steps are due.</summary>
    internal int BeginFrame()
    {
        var now = clock.Now;
        var real = now - LastFrameStart;
        LastFrameStart = now;
        if (real < 0)
        {
            real = 0;
        }

        if (real > maximumDeltaTime)
        {
            real = maximumDeltaTime;
        }

        FrameCount++;
        UnscaledDelta = real;
        ScaledDelta = real * timeScale;
        UnscaledTime += UnscaledDelta;
        ScaledTime += ScaledDelta;
        FixedAccumulator += ScaledDelta;

        var steps = 0;
        var step = (double)fixedDeltaTime;
        while (FixedAccumulator >= step - StepTolerance)
        {
            FixedAccumulator -= step;
            steps++;
        }

        if (FixedAccumulator < 0)
        {
            FixedAccumulator = 0;
        }

        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += fixedDeltaTime;
}
