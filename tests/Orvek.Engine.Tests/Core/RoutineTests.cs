/*
 * Tests routines, which are iterators that a component starts and the engine resumes frame by
 * frame. StartRoutine runs the iterator up to its first yield and returns a handle whose IsDone
 * tells when it has ended; after that, progress comes only from stepping the engine. The tests
 * start the small iterators Count and After on an empty Host component, step a chosen number of
 * frames or seconds, and compare the lists those iterators fill. They cover waits, stopping,
 * faults, and the tie between a routine and its component's life.
 */
using System.Collections;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

public sealed class RoutineTests
{
    [Fact]
    public void First_step_runs_inside_the_start_call_and_a_handle_comes_back()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var steps = new List<int>();

        var handle = host.StartRoutine(Count(steps, 3));

        Assert.Equal(new[] { 0 }, steps);
        Assert.False(handle.IsDone);
        engine.Step();
        Assert.Equal(new[] { 0, 1 }, steps);
        // Only the first of these five frames has work left: it adds 2, and Count then ends
        // without another yield. The other frames show that a finished routine stays finished.
        engine.Step(5);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_routine_that_yields_nothing_finishes_inside_the_start_call()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();

        var handle = host.StartRoutine(Empty());

        Assert.True(handle.IsDone);

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_end_of_frame_waits_still_run()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();
        // Set before the routines start, so the scaled wait gains no time in the first 21 frames,
        // while the real-time wait of 0.1 seconds runs out during the 20.
        Time.TimeScale = 0f;

        host.StartRoutine(After(new WaitForSeconds(0.1f), "scaled", log));
        host.StartRoutine(After(new WaitForRealSeconds(0.1f), "real", log));
        host.StartRoutine(After(WaitForEndOfFrame.Instance, "end-of-frame", log));

        engine.Step();
        Assert.Equal(new[] { "end-of-frame" }, log);
        engine.Step(20);
        Assert.Equal(new[] { "end-of-frame", "real" }, log);

        Time.TimeScale = 1f;
        // Scaled time moves again only from here, so these seven frames alone have to cover the
        // full 0.1 seconds.
        engine.Step(7);
        Assert.Equal(new[] { "end-of-frame", "real", "scaled" }, log);
    }

    [Fact]
    public void One_wait_object_serves_many_routines_and_many_yields()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        // Shared by both routines, so the start of a wait must be kept per routine. If the object
        // held it, the start of "b" at 0.5 would shift the wait of "a".
        var shared = new WaitForSeconds(1f);
        var ticks = new List<(string Who, float At)>();

        host.StartRoutine(Ticker("a", shared, ticks));
        engine.StepSeconds(0.25);
        engine.StepSeconds(0.25);
        host.StartRoutine(Ticker("b", shared, ticks));
        // Time stands at 0.5 here and 29 frames of 0.1 bring it to about 3.4. That gives "a" ticks
        // at 1, 2 and 3 and "b" at 1.5 and 2.5, while the next "b" at 3.5 is out of reach.
        for (var i = 0; i < 29; i++)
        {
            engine.StepSeconds(0.1);
        }

        Assert.Equal(new[] { "a", "b", "a", "b", "a" }, ticks.Select(t => t.Who));
        // Rounded to one decimal because summed float frame times need not land exactly on 1.5 or
        // 2.
        Assert.Equal(new[] { 1.0f, 1.5f, 2.0f, 2.5f, 3.0f }, ticks.Select(t => MathF.Round(t.At, 1)));

        static IEnumerator Ticker(string who, WaitForSeconds wait, List<(string, float)> ticks)
        {
            while (true)
            {
                yield return wait;
                ticks.Add((who, Time.TimeSinceStart));
            }
        }
    }

    [Fact]
    public void A_zero_second_wait_never_resumes_inside_the_start_call()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();

        host.StartRoutine(After(new WaitForSeconds(0f), "done", log));

        Assert.Empty(log);
        engine.Step();
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void Waiting_for_a_task_or_a_routine_resumes_once_it_has_completed()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var source = new TaskCompletionSource();
        var log = new List<string>();
        var first = host.StartRoutine(After(new WaitUntilDone(source.Task), "task", log));
        host.StartRoutine(After(first, "after-routine", log));

        engine.Step(3);
        Assert.Empty(log);
        source.SetResult();
        // One frame is enough for both: the first routine sees its task completed and ends, and
        // the second, waiting on the first one's handle, resumes in the same frame.
        engine.Step();
        Assert.Equal(new[] { "task", "after-routine" }, log);
    }

    [Fact]
    public void Stopping_one_or_all_routines_ends_them_and_stopping_none_is_harmless()
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var other = new SceneObject("other").AddComponent<Host>();
        var a = new List<int>();
        var b = new List<int>();
        var c = new List<int>();
        var ha = host.StartRoutine(Count(a, 100));
        host.StartRoutine(Count(b, 100));
        var hc = other.StartRoutine(Count(c, 100));

        host.StopRoutine(null);
        host.StopRoutine(hc); // another component's routine is not this one's to stop
        host.StopRoutine(ha);
        // By now each list holds the 0 from its start call. This frame adds 1 to b and c but not
        // to a, and after StopAllRoutines the next frame adds 2 to c alone, since c belongs to the
        // other component.
        engine.Step();
        host.StopAllRoutines();
        engine.Step();

        Assert.Equal(new[] { 0 }, a);
        Assert.Equal(new[] { 0, 1 }, b);
        Assert.Equal(new[] { 0, 1, 2 }, c);
        Assert.True(ha.IsDone);
        host.StopRoutine(ha); // already ended: nothing
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("destroy-object")]
    [InlineData("deactivate")]
    public void Routines_end_with_their_component(string how)
    {
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var steps = new List<int>();
        // A total of 100 is far more than the four frames stepped here, so IsDone can only come
        // from losing the component.
        var handle = host.StartRoutine(Count(steps, 100));
        engine.Step();

        switch (how)
        {
            case "destroy":
                SceneObject.DestroyImmediate(host);
                break;
            case "destroy-object":
                SceneObject.Destroy(host.SceneObject);
                break;
            default:
                host.SceneObject!.SetActive(false);
                break;
        }

        engine.Step(3);
        Assert.True(handle.IsDone);
        // The start call and the first frame give two steps. A third is allowed because an ending
        // may take effect only after the routine has run once more in the next frame.
        Assert.InRange(steps.Count, 2, 3);
    }

    [Fact]
    public void An_exception_ends_its_routine_and_is_logged()
    {
        using var log = new LogCapture();
        using var engine = new HeadlessEngine();
        var host = new SceneObject("host").AddComponent<Host>();
        var survivor = new List<int>();
        var reached = false;
        host.StartRoutine(Count(survivor, 5));

        var handle = host.StartRoutine(Faulty());
        // The first yield puts the throw in a frame and not in the start call, so the engine is
        // what has to catch it. The survivor still gets its remaining four steps.
        engine.Step(10);

        Assert.True(handle.IsDone);
        Assert.False(reached);
        Assert.Equal(5, survivor.Count);
        Assert.Single(log.Exceptions, e => e.Text.Contains("routine boom", StringComparison.Ordinal));

        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
#pragma warning disable CS0162
            reached = true;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void Routines_run_only_on_attached_active_components()
    {
        using var engine = new HeadlessEngine();
        // Built with new and never added to an object, so it has no scene object to run routines
        // on.
        var bare = new Host();
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var sleeping = inactive.AddComponent<Host>();

        Assert.Throws<InvalidOperationException>(() => bare.StartRoutine(Count(new List<int>(), 1)));
        Assert.Throws<InvalidOperationException>(() => sleeping.StartRoutine(Count(new List<int>(), 1)));
    }

    /// <summary>
    /// Yields between steps but not after the last one, so the routine ends in the same resume that
    /// adds its final number. With a total of 1 it never yields.
    /// </summary>
    private static IEnumerator Count(List<int> steps, int total)
    {
        for (var i = 0; i < total; i++)
        {
            steps.Add(i);
            if (i < total - 1)
            {
                yield return null;
            }
        }
    }

    /// <summary>
    /// Yields the given wait once and logs the label on resuming, so the log's order is the order
    /// in which the waits ended.
    /// </summary>
    private static IEnumerator After(object wait, string label, List<string> log)
    {
        yield return wait;
        log.Add(label);
    }

    private sealed class Host : Component
    {
    }
}
