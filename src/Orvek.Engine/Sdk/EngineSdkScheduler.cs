using Orvek.Engine.Core;

namespace Orvek.Engine.Sdk;

/// <summary>Drives a <see cref="SteppedSdkScheduler"/> from an engine's frame loop on real time.</summary>
public static class EngineSdkScheduler
{
    public const string HookName = "Channel SDK";

    public static SteppedSdkScheduler AttachTo(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var time = runtime.Time;
        var scheduler = new SteppedSdkScheduler(() => time.FrameCount);
        scheduler.ActionFailed += EngineLog.Exception;

        // Real time since start rather than the frame delta, which is capped after a stall:
        // a back-off of 30 s must mean 30 s of the wall clock.
        var last = time.RealtimeSinceStartupAsDouble;
        runtime.Loop.AddUpdateHook(HookName, () =>
        {
            var now = time.RealtimeSinceStartupAsDouble;
            var elapsed = now - last;
            last = now;
            scheduler.Step(TimeSpan.FromSeconds(elapsed));
        });
        return scheduler;
    }
}
