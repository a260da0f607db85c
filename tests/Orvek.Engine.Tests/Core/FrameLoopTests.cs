/*
 * Tests the engine's frame loop: the order of its phases, fixed steps, time values, component
 * callbacks, hooks and render stages. Time moves only when a test steps the engine or advances its
 * manual clock, so frame lengths are exact. Probe components, hooks and stages write to a shared
 * journal, and StepCounter counts callbacks where the order does not matter. A new component's
 * start callback runs in its first frame, so several tests spend one step on that before they
 * measure.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

public sealed class FrameLoopTests
{
    [Fact]
    public void Frame_runs_its_phases_in_the_documented_order()
    {
        using var log = new LogCapture();
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var probe = Probe.AddTo(new SceneObject("probe"), journal, "p");
        engine.Step(); // start step happens here; the frame under test is the next one
        journal.Clear();

        engine.Loop.AddUpdateHook("content", () => journal.Add("hook"));
        // Registered as cameras, ui, targets but expected as targets, cameras, ui: the render
        // phase sets the order, not the registration.
        engine.Loop.AddRenderStage("cameras", RenderPhase.ScreenCameras, _ => journal.Add("render.cameras"));
        engine.Loop.AddRenderStage("ui", RenderPhase.Ui, _ => journal.Add("render.ui"));
        engine.Loop.AddRenderStage("targets", RenderPhase.RenderTextureCameras, _ => journal.Add("render.targets"));
        // The step before the measured frame uses up the first null, so the second one ends inside
        // the measured frame. The routine then waits for the end of that same frame.
        probe.StartRoutine(Waits(journal));
        var doomed = Probe.AddTo(new SceneObject("doomed"), journal, "d");
        engine.Step();
        journal.Clear();
        MainThread.Post(() => journal.Add("posted"));
        SceneObject.Destroy(doomed.SceneObject);
        // Refusing the quit keeps the run alive while still recording when the filters are asked,
        // which is after deferred destruction.
        Application.AddQuitFilter(() =>
        {
            journal.Add("quit-filter");
            return false;
        });
        Application.Quit();

        // A frame of 0.02 s is one fixed step long, so the fixed callback appears once for each
        // probe.
        engine.StepSeconds(0.02);

        Assert.Equal(
            new[]
            {
                "p.fixed", "d.fixed", "p.frame", "d.frame", "posted", "routine.next-frame", "hook", "p.late", "d.late",
                "render.targets", "render.cameras", "render.ui", "p.gui", "d.gui", "routine.end-of-frame",
                "d.disable", "d.destroy", "quit-filter",
            },
            journal.Where(j => !j.StartsWith("routine.first", StringComparison.Ordinal)));
        Assert.Empty(log.Exceptions);

        static System.Collections.IEnumerator Waits(List<string> journal)
        {
            journal.Add("routine.first");
            yield return null;
            yield return null;
            journal.Add("routine.next-frame");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("routine.end-of-frame");
        }
    }

    /// <summary>
    /// The number of steps is frame time times scale, divided by 0.02. For example 0.03 s at scale
    /// 2 gives 0.06 and three steps, 0.01 s is too short for one, and scale 0 gives none however
    /// long the frame is.
    /// </summary>
    [Theory]
    [InlineData(0.01, 1f, 0)]
    [InlineData(0.02, 1f, 1)]
    [InlineData(0.06, 1f, 3)]
    [InlineData(0.06, 0f, 0)]
    [InlineData(0.03, 2f, 3)]
    public void Fixed_steps_per_frame_come_from_the_scaled_accumulator(double frameSeconds, float timeScale, int expectedSteps)
    {
        using var engine = new HeadlessEngine();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        engine.StepSeconds(0); // runs the start step, no time passes
        Time.TimeScale = timeScale;

        engine.StepSeconds(frameSeconds);

        Assert.Equal(expectedSteps, counter.FixedSteps);
        // Two frames have run, the start step and the measured one. The frame callback comes once
        // per frame even when the time scale is zero.
        Assert.Equal(1, counter.Frames - 1);
        // Inside a fixed step DeltaTime is the fixed length and not the frame's. Cases without
        // steps pass here, since the list is empty.
        Assert.All(counter.DeltasSeenInFixedStep, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void Accumulator_carries_remainders_between_frames()
    {
        using var engine = new HeadlessEngine();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        engine.StepSeconds(0);

        // The remainders add up: 0.015 is too little, 0.030 gives one step and leaves 0.010, and
        // 0.025 gives the second and leaves 0.005.
        engine.StepSeconds(0.015);
        Assert.Equal(0, counter.FixedSteps);
        engine.StepSeconds(0.015);
        Assert.Equal(1, counter.FixedSteps);
        engine.StepSeconds(0.015);
        Assert.Equal(2, counter.FixedSteps);
    }

    [Fact]
    public void A_long_stall_runs_a_bounded_number_of_fixed_steps()
    {
        using var engine = new HeadlessEngine();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        engine.StepSeconds(0);

        engine.StepSeconds(30);

        // Unbounded, 30 s would mean 1500 steps of 0.02 s. The frame's time is capped at
        // MaximumDeltaTime first, which limits the steps to that cap divided by the fixed length,
        // rounded up.
        Assert.InRange(counter.FixedSteps, 1, (int)System.Math.Ceiling(Time.MaximumDeltaTime / Time.FixedDeltaTime));
    }

    [Fact]
    public void Time_reports_scaled_and_unscaled_values()
    {
        using var engine = new HeadlessEngine();
        engine.StepSeconds(0.3);
        // Set between the frames, so only the second is halved: scaled time is 0.3 + 0.1 = 0.4
        // while real time is 0.3 + 0.2 = 0.5.
        Time.TimeScale = 0.5f;
        engine.StepSeconds(0.2);

        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.1f, Time.DeltaTime, 5);
        Assert.Equal(0.2f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.4f, Time.TimeSinceStart, 5);
        Assert.Equal(0.5f, Time.RealtimeSinceStartup, 5);
        engine.Clock.Advance(1);
        Assert.Equal(1.5f, Time.RealtimeSinceStartup, 5); // read live, between frames too
        Assert.Equal(0.4f, Time.TimeSinceStart, 5);
    }

    [Fact]
    public void Start_runs_once_before_the_first_frame_call_and_components_added_mid_frame_wait_a_frame()
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var host = new SceneObject("host");
        var first = Probe.AddTo(host, journal, "a");
        Probe? late = null;
        first.OnCallback = (p, callback) =>
        {
            // The null check adds the second probe once only; without it another would join on
            // every frame.
            if (callback == "frame" && late is null)
            {
                late = Probe.AddTo(host, journal, "b");
            }
        };
        Assert.Equal(new[] { "a.create", "a.enable" }, journal); // creation runs inside AddComponent

        engine.Step();
        engine.Step();

        // Probe b is created and enabled inside a's frame callback but gets no late or gui call in
        // that frame. Its start opens the next frame, ahead of a's frame callback. Fixed steps are
        // filtered out because their number depends on the length of a step.
        Assert.Equal(
            new[]
            {
                "a.create", "a.enable", "a.start", "a.frame", "b.create", "b.enable", "a.late", "a.gui",
                "b.start", "a.frame", "b.frame", "a.late", "b.late", "a.gui", "b.gui",
            },
            journal.Where(j => !j.EndsWith(".fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_in_one_callback_ends_only_that_call()
    {
        using var log = new LogCapture();
        using var engine = new HeadlessEngine();
        var before = new SceneObject("before").AddComponent<StepCounter>();
        // Placed between two healthy components, so the counts show that those on both sides keep
        // running. The broken hook is likewise registered ahead of the good one.
        new SceneObject("bad").AddComponent<Throwing>();
        var after = new SceneObject("after").AddComponent<StepCounter>();
        var hookRuns = 0;
        engine.Loop.AddUpdateHook("broken", () => throw new InvalidOperationException("hook"));
        engine.Loop.AddUpdateHook("fine", () => hookRuns++);

        engine.Step(3);

        Assert.Equal(3, before.Frames);
        Assert.Equal(3, after.Frames);
        Assert.Equal(3, after.LateFrames);
        Assert.Equal(3, hookRuns);
        // Three entries for three frames: a component that throws is neither removed nor disabled,
        // and its failed start does not keep it from getting frame calls.
        Assert.Equal(3, log.Exceptions.Count(e => e.Text.Contains("frame boom", StringComparison.Ordinal)));
        Assert.Equal(3, log.Exceptions.Count(e => e.Text.Contains("hook", StringComparison.Ordinal)));
        Assert.Contains(log.Exceptions, e => e.Text.Contains("start boom", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("create")]
    [InlineData("enable")]
    [InlineData("start")]
    [InlineData("fixed")]
    [InlineData("frame")]
    [InlineData("late")]
    [InlineData("gui")]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("quit")]
    public void A_throwing_callback_of_any_kind_is_logged_and_its_neighbours_still_run(string failing)
    {
        using var log = new LogCapture();
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var obj = new SceneObject("obj");
        // The handler is passed to AddTo and not assigned afterwards, because create and enable
        // run while the component is being added and would be missed.
        Probe.AddTo(obj, journal, "bad", (_, callback) =>
        {
            if (callback == failing)
            {
                throw new InvalidOperationException("boom in " + callback);
            }
        });
        Probe.AddTo(obj, journal, "good");

        engine.StepSeconds(0.02);
        // Switching the object off and on produces the disable callback without ending anything,
        // and a second enable that Distinct removes below.
        obj.SetActive(false);
        obj.SetActive(true);
        // Quit and destroy callbacks come only at the end of the next frame, so that step is
        // needed to reach the last two kinds.
        Application.Quit();
        engine.StepSeconds(0.02);

        var expected = new[] { "create", "enable", "start", "fixed", "frame", "late", "gui", "disable", "quit", "destroy" };
        // Distinct keeps the first occurrence, so the list also fixes the order: disable from the
        // switch-off, then quit, then destroy.
        Assert.Equal(expected.Select(c => "good." + c), journal.Where(j => j.StartsWith("good.", StringComparison.Ordinal)).Distinct());
        Assert.Contains(log.Exceptions, e => e.Text.Contains("boom in " + failing, StringComparison.Ordinal));
        Assert.True(engine.Loop.QuitNow);
    }

    [Fact]
    public void Disabled_hooks_and_stages_are_skipped()
    {
        using var engine = new HeadlessEngine();
        var runs = new List<string>();
        var hook = engine.Loop.AddUpdateHook("ui-stage", () => runs.Add("hook"));
        var stage = engine.Loop.AddRenderStage("effects", RenderPhase.ScreenEffects, _ => runs.Add("stage"));
        engine.Step();
        hook.Enabled = false;
        stage.Enabled = false;
        engine.Step();
        engine.Loop.RemoveUpdateHook(hook);
        // Enabling a hook that has been removed must not bring it back; the journal still holds a
        // single "hook" entry after the third step.
        hook.Enabled = true;
        engine.Step();

        Assert.Equal(new[] { "hook", "stage" }, runs);
        // Frames are rendered even while the only added stage is disabled.
        Assert.Equal(3, engine.Renderer.FramesRendered);
    }

    [Fact]
    public void Disabling_a_component_removes_it_from_the_frame_and_enabling_brings_it_back()
    {
        using var engine = new HeadlessEngine();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        engine.Step();
        counter.Enabled = false;
        engine.Step();
        counter.SceneObject!.SetActive(false);
        // Enabling the component is not enough while its object is inactive, so this frame is not
        // counted. Only the first and fourth steps are, which gives two.
        counter.Enabled = true;
        engine.Step();
        counter.SceneObject.SetActive(true);
        engine.Step();

        Assert.Equal(2, counter.Frames);
    }

    private sealed class StepCounter : Component
    {
        public int FixedSteps { get; private set; }

        public int Frames { get; private set; }

        public int LateFrames { get; private set; }

        /// <summary>
        /// Records DeltaTime as seen from inside the fixed step, since the value differs once the
        /// frame callbacks run.
        /// </summary>
        public List<float> DeltasSeenInFixedStep { get; } = new();

        protected override void OnFixedStep()
        {
            FixedSteps++;
            DeltasSeenInFixedStep.Add(Time.DeltaTime);
        }

        protected override void OnFrame() => Frames++;

        protected override void OnLateFrame() => LateFrames++;
    }

    /// <summary>
    /// Fails in start and in each frame call, with different texts so that the log entries can be
    /// told apart.
    /// </summary>
    private sealed class Throwing : Component
    {
        protected override void OnStart() => throw new InvalidOperationException("start boom");

        protected override void OnFrame() => throw new InvalidOperationException("frame boom");
    }
}
