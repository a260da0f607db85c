using BenchmarkDotNet.Attributes;
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Bench.Engine;

/// <summary>
/// One steady-state frame of the headless loop: an empty scene as the baseline against 10,000
/// scene objects of which 1,000 carry a component with a frame callback. The goal is 0 bytes
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int SceneObjects = 10_000;
    private const int Ticking = 1_000;

    private HeadlessEngine engine = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetUpEmpty() => engine = new HeadlessEngine();

    [GlobalSetup(Target = nameof(LoadedFrame))]
    public void SetUpLoaded()
    {
        engine = new HeadlessEngine();
        var every = SceneObjects / Ticking;
        SceneObject? parent = null;
        for (var i = 0; i < SceneObjects; i++)
        {
            var obj = new SceneObject("object " + i);
            // Small hierarchies, as real scenes have, rather than 10,000 roots.
            if (i % 10 == 0)
            {
                parent = obj;
            }
            else
            {
                obj.Transform.SetParent(parent!.Transform, false);
            }

            if (i % every == 0)
            {
                obj.AddComponent<Spinner>();
            }
        }

        // Let every component run its start step and the callback lists settle.
        engine.Step(3);
    }

    [GlobalCleanup]
    public void CleanUp() => engine.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => engine.Step();

    [Benchmark]
    public void LoadedFrame() => engine.Step();

    private sealed class Spinner : Component
    {
        private float angle;

        protected override void OnFrame() => angle += 90f * Time.DeltaTime;
    }
}
