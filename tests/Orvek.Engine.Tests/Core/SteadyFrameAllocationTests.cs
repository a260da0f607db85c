/*
 * Builds a scene of a thousand objects, a hundred of them running a routine and per-frame
 * overrides, lets it settle, then compares the thread's allocation counter before and after a
 * window of steps. The window counts only if the context's post counter stood still meanwhile,
 * otherwise another one is measured, up to five.
 */
using System.Collections;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

/// <summary>Guards the zero-allocation frame between benchmark runs; it counts bytes, not time.</summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var engine = new HeadlessEngine();
        // One wait object serves the hundred routines, so yielding it creates nothing new.
        var shared = new WaitForSeconds(0.05f);
        for (var i = 0; i < 1_000; i++)
        {
            var obj = new SceneObject("o");
            if (i % 10 == 0)
            {
                var busy = obj.AddComponent<Busy>();
                busy.StartRoutine(Waiting(shared));
            }
        }

        engine.Loop.AddUpdateHook("content", static () => { });
        engine.Loop.AddRenderStage("cameras", RenderPhase.ScreenCameras, static _ => { });
        // Warm-up steps, so that first-use costs such as JIT compilation fall outside the measured
        // windows.
        engine.Step(10);

        // Work posted to the context from outside (a stray continuation of another test) is not the
        // frame's own; measure windows until one runs with nothing posted.
        for (var window = 0; window < 5; window++)
        {
            var posted = engine.Context.PostedCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(100);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.Context.PostedCount == posted)
            {
                Assert.Equal(0, allocated);
                return;
            }
        }

        Assert.Fail("every measured window had callbacks posted from outside the frame");
    }

    private static IEnumerator Waiting(WaitForSeconds wait)
    {
        // Never ends, so the routines are still cycling through the three kinds of wait in
        // whichever window counts.
        while (true)
        {
            yield return wait;
            yield return null;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private sealed class Busy : Component
    {
        private float total;

        protected override void OnFixedStep() => total += Time.DeltaTime;

        protected override void OnFrame() => total += Time.DeltaTime;

        protected override void OnLateFrame() => total -= Time.DeltaTime;

        protected override void OnGui() => total += 0f;
    }
}
