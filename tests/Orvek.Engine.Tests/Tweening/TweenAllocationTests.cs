/*
 * Checks that frames with hundreds of running tweens allocate no managed memory on the calling
 * thread. Long tweens keep the runner loaded while a component keeps starting short ones, so both
 * updating and restarting are measured. Warm-up frames come first, then measuring windows run
 * until one is undisturbed.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;
using Orvek.Engine.Tweening;

namespace Orvek.Engine.Tests.Tweening;

public sealed class TweenAllocationTests
{
    [Fact]
    public void A_frame_of_running_tweens_allocates_nothing_once_records_are_pooled()
    {
        using var engine = new HeadlessEngine();
        var sink = 0f;
        // One delegate is created here and shared, so no closure is allocated in the measured
        // frames.
        Action<float> setter = v => sink += v;
        var objects = new Transform[100];
        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = new SceneObject("o" + i).Transform;
        }

        for (var i = 0; i < objects.Length; i++)
        {
            Tweens.Move(objects[i], new Vector3(i, 1f, 0f), 100f);
            Tweens.ShakeScale(objects[i], 100f);
            Tweens.Float(0f, 1f, 100f, setter);
        }

        // Short moves end and are started again from the pool while the measured frames run.
        new SceneObject("restarter").AddComponent<RestartsShortMoves>().Objects = objects;
        engine.Step(10);

        // A window counts only if nothing was posted to the context meanwhile, as posted callbacks
        // could add allocations; up to five windows are tried.
        for (var window = 0; window < 5; window++)
        {
            var posted = engine.Context.PostedCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(60);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.Context.PostedCount == posted)
            {
                Assert.Equal(0, allocated);
                // Three long tweens on each of 100 objects give the 300.
                Assert.True(Tweens.Runner.ActiveCount >= 300);
                Assert.NotEqual(0f, sink);
                return;
            }
        }

        Assert.Fail("every measured window had callbacks posted from outside the frame");
    }

    private sealed class RestartsShortMoves : Component
    {
        private int frames;

        public Transform[] Objects { get; set; } = Array.Empty<Transform>();

        protected override void OnFrame()
        {
            // Restarts happen when the old count is 0, 6, 12 and so on; the increment has already
            // run, so the targets are 1, 7, 13.
            if (frames++ % 6 != 0)
            {
                return;
            }

            foreach (var t in Objects)
            {
                Tweens.LocalMove(t, new Vector3(0f, frames, 0f), 0.05f).WithEase(Ease.InQuad);
            }
        }
    }
}
