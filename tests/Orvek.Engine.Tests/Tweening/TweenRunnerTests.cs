/*
 * Pins down the timing, ownership and failure rules of the tween runner. Tests start tweens
 * through the static Tweens calls, advance a headless engine by exact amounts of time, then look
 * at written values, completion callbacks and the runner's active count. The runner reached
 * through Tweens belongs to the current engine, so each test creates its own engine and disposes
 * it afterwards.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;
using Orvek.Engine.Tweening;

namespace Orvek.Engine.Tests.Tweening;

public sealed class TweenRunnerTests : IDisposable
{
    private readonly HeadlessEngine engine = new();
    private readonly LogCapture log = new();

    /// <summary>
    /// Runs after the engine field is created. The tests step by up to half a second, and a lower
    /// cap on frame time would cut those steps short.
    /// </summary>
    public TweenRunnerTests() => Time.MaximumDeltaTime = 1f;

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// InQuad is p squared and OutQuad is 1 - (1 - p) squared. InOutQuad joins two halves: at 0.25
    /// it gives 2 * 0.0625 = 0.125, and at 0.75 it gives 1 - 2 * 0.0625 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InQuad, 0f, 0f)]
    public void Eases_follow_their_curves(Ease ease, float p, float expected) =>
        Assert.Equal(expected, EaseCurve.Evaluate(ease, p), 5);

    [Fact]
    public void A_value_tween_eases_out_by_default_ends_exactly_and_completes_once()
    {
        var values = new List<float>();
        var completions = 0;
        var handle = Tweens.Float(0f, 10f, 1f, values.Add).WhenDone(() => completions++);

        engine.StepSeconds(0.25);
        // With no ease chosen the curve is OutQuad, so a quarter of the way gives 10 * (1 -
        // 0.5625) = 4.375.
        Assert.Equal(10f * (1f - 0.75f * 0.75f), values[^1], 4);
        engine.StepSeconds(0.25);
        engine.StepSeconds(0.25);
        Assert.Equal(0, completions);
        engine.StepSeconds(0.25);
        engine.Step(3);

        Assert.Equal(10f, values[^1]);
        // One value per timed step: 0.25, 0.5, 0.75 and 1 second. Nothing is written when the
        // tween is created, and the three later frames add neither a value nor a second
        // completion.
        Assert.Equal(4, values.Count);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
        Assert.Equal(0, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void A_tween_started_inside_a_frame_writes_its_start_value_that_frame_without_running_time()
    {
        var values = new List<Vector3>();
        var host = new SceneObject("host");
        var starter = host.AddComponent<StartsTweenOnFrame>();
        // The tween is created from a component's OnFrame, so it comes to life in the middle of a
        // frame whose delta time belongs to what ran before it.
        starter.Start = () => Tweens.Vector(Vector3.zero, new Vector3(4f, 0f, 0f), 1f, values.Add).WithEase(Ease.Linear);

        engine.StepSeconds(0.5);
        // Single also fails on a second write, so the start value must be written exactly once.
        // The next half second then counts in full: 4 * 0.5 = 2.
        Assert.Equal(Vector3.zero, values.Single());
        engine.StepSeconds(0.5);
        Assert.Equal(2f, values[^1].x, 4);
    }

    [Fact]
    public void Scaled_time_drives_tweens_unless_they_ask_for_real_time()
    {
        float scaled = 0f, real = 0f;
        Tweens.Float(0f, 1f, 1f, v => scaled = v).WithEase(Ease.Linear);
        Tweens.Float(0f, 1f, 1f, v => real = v).WithEase(Ease.Linear).OnRealTime();
        // Half speed turns the two 0.25 second steps into 0.25 seconds of scaled time, while the
        // real-time tween still sees 0.5.
        Time.TimeScale = 0.5f;

        engine.StepSeconds(0.25);
        engine.StepSeconds(0.25);

        Assert.Equal(0.25f, scaled, 4);
        Assert.Equal(0.5f, real, 4);
    }

    [Fact]
    public void A_delayed_move_reads_its_start_where_the_object_stands_when_the_delay_ends()
    {
        var t = new SceneObject("mover").Transform;
        Tweens.Move(t, new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.Linear).WithDelay(0.5f);

        engine.StepSeconds(0.25);
        // Moved while the delay is still running. The start is read when the delay ends, so
        // half-way lies at 2 + (10 - 2) * 0.5 = 6; a start read at creation would give 5.
        t.Position = new Vector3(2f, 0f, 0f);
        engine.StepSeconds(0.25);
        Assert.Equal(new Vector3(2f, 0f, 0f), t.Position);
        engine.StepSeconds(0.5);

        Assert.Equal(6f, t.Position.x, 4);
    }

    [Fact]
    public void Transform_tweens_drive_world_position_local_position_and_the_short_way_round()
    {
        var parent = new SceneObject("parent").Transform;
        // The parent's offset separates the two spaces: the world move runs from 100 to 110, the
        // local one from 0 to 10, and mixing them up would miss both expected midpoints.
        parent.Position = new Vector3(100f, 0f, 0f);
        var world = new SceneObject("world").Transform;
        world.SetParent(parent);
        world.LocalPosition = Vector3.zero;
        var local = new SceneObject("local").Transform;
        local.SetParent(parent);
        local.LocalPosition = Vector3.zero;
        var turner = new SceneObject("turner").Transform;

        Tweens.Move(world, new Vector3(110f, 0f, 0f), 1f).WithEase(Ease.Linear);
        Tweens.LocalMove(local, new Vector3(10f, 0f, 0f), 1f).WithEase(Ease.Linear);
        Tweens.LocalRotate(turner, new Vector3(0f, 350f, 0f), 1f).WithEase(Ease.Linear);
        engine.StepSeconds(0.5);

        Assert.Equal(105f, world.Position.x, 3);
        Assert.Equal(5f, local.LocalPosition.x, 3);
        // 350 degrees is 10 degrees the other way: half-way stands at -5, never at 175.
        Assert.Equal(-5f, Mathf.DeltaAngle(0f, turner.LocalEulerAngles.y), 2);

        engine.StepSeconds(0.5);
        Assert.Equal(110f, world.Position.x, 3);
        Assert.Equal(-10f, Mathf.DeltaAngle(0f, turner.LocalEulerAngles.y), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kill_by_object_stops_only_its_bound_tweens_and_completes_them_when_asked(bool complete)
    {
        var t = new SceneObject("a").Transform;
        var other = new SceneObject("b").Transform;
        var done = new List<string>();
        Tweens.Move(t, new Vector3(8f, 0f, 0f), 1f).WhenDone(() => done.Add("move"));
        Tweens.LocalRotate(t, new Vector3(0f, 90f, 0f), 1f).WhenDone(() => done.Add("turn"));
        Tweens.Move(other, new Vector3(8f, 0f, 0f), 1f).WhenDone(() => done.Add("other"));
        // A value tween has no object of its own, so killing by object must leave it running. A
        // null setter is accepted, and the tween still runs.
        var free = Tweens.Float(0f, 1f, 1f, null).WhenDone(() => done.Add("free"));
        engine.StepSeconds(0.25);
        var stoppedAt = t.Position;

        // Kill returns how many tweens it stopped: the move and the turn, but not the other
        // object's move or the unbound float.
        Assert.Equal(2, Tweens.Kill(t, complete));
        engine.StepSeconds(0.25);

        if (complete)
        {
            // Completing writes the end values and calls the callbacks in the order the tweens
            // were started.
            Assert.Equal(new[] { "move", "turn" }, done);
            Assert.Equal(new Vector3(8f, 0f, 0f), t.Position);
            Assert.Equal(90f, t.LocalEulerAngles.y, 2);
        }
        else
        {
            Assert.Empty(done);
            // Without completion the object stays where the last frame left it, and no callback
            // runs.
            Assert.Equal(stoppedAt, t.Position);
        }

        Assert.True(free.IsActive);
        Assert.Equal(2, Tweens.Runner.ActiveCount);
        // A null object matches nothing, not even tweens that have no object.
        Assert.Equal(0, Tweens.Kill(null, true));
    }

    [Fact]
    public void A_completion_that_kills_or_starts_tweens_on_its_object_runs_once()
    {
        var t = new SceneObject("a").Transform;
        var completions = 0;
        Tweens.Move(t, new Vector3(1f, 0f, 0f), 1f).WhenDone(() =>
        {
            completions++;
            // Re-entrant on purpose: the tween being completed must no longer be found by this
            // inner Kill, or its callback would run again and recurse.
            Tweens.Kill(t, true);
            // A move of zero duration still reaches its target, which is checked after the next
            // step.
            Tweens.Move(t, new Vector3(5f, 0f, 0f), 0f);
        });

        Tweens.Kill(t, true);
        Assert.Equal(1, completions);
        engine.Step();

        Assert.Equal(1, completions);
        Assert.Equal(new Vector3(5f, 0f, 0f), t.Position);
    }

    [Fact]
    public void A_handle_of_an_ended_tween_cannot_reach_the_tween_that_reuses_its_record()
    {
        // A tween of zero duration ends within a single step, which frees its record for the next
        // tween while this handle is still held.
        var first = Tweens.Float(0f, 1f, 0f, null);
        engine.Step();
        var value = 0f;
        var second = Tweens.Float(0f, 1f, 1f, v => value = v);

        // Both calls go through the stale handle and must do nothing. Had they reached the second
        // tween, it would be dead or eased by InQuad, giving 0.25 at half time instead of the
        // default's 0.75.
        first.Kill(complete: true);
        first.WithEase(Ease.InQuad);
        engine.StepSeconds(0.5);

        Assert.True(second.IsActive);
        Assert.Equal(0.75f, value, 4);
    }

    [Fact]
    public void Tweens_of_missing_destroyed_or_failing_objects_are_dropped_with_a_warning_and_no_completion()
    {
        var doomed = new SceneObject("doomed");
        var owner = new SceneObject("owner");
        var done = new List<string>();
        var survivor = 0f;
        // Four tweens fail in different ways: target destroyed later, target null from the start,
        // tied owner destroyed, and a setter that throws. Each costs one warning and loses its
        // completion, hence the count of four below.
        Tweens.Move(doomed.Transform, Vector3.one, 1f).WhenDone(() => done.Add("destroyed"));
        Tweens.Move(null, Vector3.one, 1f).WhenDone(() => done.Add("null"));
        Tweens.Float(0f, 1f, 1f, null).TieTo(owner).WhenDone(() => done.Add("owner"));
        Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("boom")).WhenDone(() => done.Add("throws"));
        Tweens.Float(0f, 1f, 1f, v => survivor = v);

        engine.StepSeconds(0.25);
        EngineObject.DestroyImmediate(doomed);
        EngineObject.Destroy(owner);
        engine.StepSeconds(0.25);
        // Long enough for the surviving tween to cover its remaining half second, showing that the
        // failures did not stop the others.
        engine.Step(80);

        Assert.Empty(done);
        Assert.Equal(1f, survivor);
        Assert.Equal(4, log.Entries.Count(e => e.Severity == LogSeverity.Warning));
        Assert.Equal(0, Tweens.Runner.ActiveCount);
    }

    [Fact]
    public void Tweens_belong_to_their_engine()
    {
        var mine = Tweens.Runner;
        Assert.Same(mine, Tweens.Runner);
        Assert.Same(mine.Hook, engine.Loop.FindUpdateHook(TweenRunner.UpdateHookName));
        // The newer engine becomes current while it lives, so Tweens resolves to its runner;
        // disposing it makes the earlier engine's runner current again.
        using (var other = new HeadlessEngine())
        {
            Assert.NotSame(mine, Tweens.Runner);
        }

        Assert.Same(mine, Tweens.Runner);
    }

    private sealed class StartsTweenOnFrame : Component
    {
        public Action? Start { get; set; }

        protected override void OnFrame()
        {
            Start?.Invoke();
            // Cleared after the call so later frames do not start another tween.
            Start = null;
        }
    }
}
