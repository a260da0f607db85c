/*
 * Runs EngineSdkScheduler and the ChannelSdkRuntime defaults inside a real headless engine, where
 * engine.Step and StepSeconds drive the frames. Work is posted from a component or from the test,
 * the engine is stepped, and the frame number, order or log is then checked. The engine is made
 * anew for each test and disposed after it, so a scheduler must be attached to the current
 * engine's runtime.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Sdk;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Sdk;

public sealed class EngineSdkSchedulerTests : IDisposable
{
    private readonly HeadlessEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Work_posted_from_a_frame_callback_runs_on_the_next_frame()
    {
        var scheduler = EngineSdkScheduler.AttachTo(engine.Runtime);
        var poster = new SceneObject("poster").AddComponent<PostOnFirstFrame>();
        poster.Scheduler = scheduler;

        engine.Step();
        // The first step is frame 1. The callback posts during it, and the scheduler must hold the
        // work back until frame 2 even if it runs later within the same frame.
        Assert.Equal(1, poster.PostedInFrame);
        Assert.Null(poster.RanInFrame);
        engine.Step();
        Assert.Equal(2, poster.RanInFrame);
    }

    [Fact]
    public void Delays_follow_real_time_even_across_a_stall_and_failures_are_logged()
    {
        var scheduler = EngineSdkScheduler.AttachTo(engine.Runtime);
        var ran = new List<string>();
        using var log = new LogCapture();
        scheduler.PostAfter(TimeSpan.FromSeconds(3), () => ran.Add("3 s"));
        scheduler.PostNextFrame(() => throw new InvalidOperationException("sdk boom"));
        scheduler.PostNextFrame(() => ran.Add("next"));

        // The delayed action was posted first but is due after 3 of the 5 seconds, so it lands
        // behind "next". The throwing action sits between them and must stop neither.
        engine.StepSeconds(5);
        var logged = log.Entries;

        Assert.Equal(["next", "3 s"], ran);
        Assert.Contains(logged, e => e.Severity == LogSeverity.Exception && e.Text.Contains("sdk boom"));
    }

    [Fact]
    public void The_runtime_defaults_are_the_simulation_on_the_current_engine_with_no_android_activity()
    {
        Assert.IsType<SimulatedChannelSdk>(ChannelSdkRuntime.Sdk);
        Assert.Null(ChannelSdkRuntime.AndroidBridge.GetCurrentActivity());

        var listener = new RecordingSdkListener();
        ChannelSdkRuntime.Sdk.RegisterListener(listener);
        ChannelSdkRuntime.Sdk.Init();
        engine.Step();
        Assert.Equal(["init ok"], listener.Calls);

        ChannelSdkRuntime.Sdk.EndGame();
        Assert.True(engine.Runtime.Application.QuitRequested);
    }

    private sealed class PostOnFirstFrame : Component
    {
        public ISdkScheduler? Scheduler { get; set; }
        public int? PostedInFrame { get; private set; }
        public int? RanInFrame { get; private set; }

        protected override void OnFrame()
        {
            // Posting once is enough; posting again each frame would keep overwriting RanInFrame
            // with later frame numbers.
            if (PostedInFrame is not null)
                return;
            PostedInFrame = Time.FrameCount;
            Scheduler!.PostNextFrame(() => RanInFrame = Time.FrameCount);
        }
    }
}
