using BenchmarkDotNet.Attributes;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;
using Orvek.Engine.Tweening;

namespace Orvek.Bench.Tweening;

/// <summary>
/// One headless frame moving 1,000 objects: a plain update hook doing the eased interpolation by
/// hand as the baseline, against 1,000 running local-move tweens. The goal is a small ratio and
/// 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBench
{
    private const int Count = 1_000;

    // Long enough that no tween ends while the benchmark runs.
    private const float Duration = 1_000_000f;

    private HeadlessEngine engine = null!;
    private Transform[] objects = null!;
    private Vector3[] from = null!;
    private Vector3[] to = null!;
    private float[] elapsed = null!;

    [GlobalSetup(Target = nameof(PlainLoop))]
    public void SetUpPlain()
    {
        SetUpObjects();
        engine.Loop.AddUpdateHook("plain moves", MoveByHand, TweenRunner.UpdateHookOrder);
        engine.Step(3);
    }

    [GlobalSetup(Target = nameof(RunningTweens))]
    public void SetUpTweens()
    {
        SetUpObjects();
        for (var i = 0; i < Count; i++)
        {
            Tweens.LocalMove(objects[i], to[i], Duration);
        }

        engine.Step(3);
    }

    [GlobalCleanup]
    public void CleanUp() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop() => engine.Step();

    [Benchmark]
    public void RunningTweens() => engine.Step();

    private void SetUpObjects()
    {
        engine = new HeadlessEngine();
        objects = new Transform[Count];
        from = new Vector3[Count];
        to = new Vector3[Count];
        elapsed = new float[Count];
        for (var i = 0; i < Count; i++)
        {
            objects[i] = new SceneObject("object " + i).Transform;
            from[i] = new Vector3(i, 0f, 0f);
            to[i] = new Vector3(i, 100f, -5f);
            objects[i].LocalPosition = from[i];
        }
    }

    private void MoveByHand()
    {
        // Each object keeps its own clock and ease, as each tween does.
        var dt = Time.DeltaTime;
        for (var i = 0; i < Count; i++)
        {
            elapsed[i] += dt;
            var e = EaseCurve.Evaluate(Ease.OutQuad, elapsed[i] / Duration);
            var a = from[i];
            var b = to[i];
            objects[i].LocalPosition = new Vector3(a.x + (b.x - a.x) * e, a.y + (b.y - a.y) * e, a.z + (b.z - a.z) * e);
        }
    }
}
