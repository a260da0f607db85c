/*
 * Checks the life of a ParticleSystem: playing, emitting, living out and stopped, alone and with a
 * child system. The tests step a HeadlessEngine through Run and compare the state flags after each
 * stretch of time, so the durations and lifetimes they set decide what is expected.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Effects;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Animation;

public sealed class ParticleSystemTests
{
    [Fact]
    public void A_one_shot_effect_emits_for_its_duration_then_its_particles_live_out()
    {
        using var engine = new HeadlessEngine();
        var effect = new SceneObject("fx").AddComponent<ParticleSystem>();
        effect.loop = false;
        effect.duration = 1f;
        effect.startLifetime = 0.5f;
        Assert.True(effect.isStopped);

        effect.Play();
        Run(engine, 0.25);
        Run(engine, 0.25);
        Assert.Equal((true, true, 0.5f), (effect.isPlaying, effect.isEmitting, effect.time));
        Run(engine, 0.25);
        Run(engine, 0.25);
        // At 1 s the duration is used up and emission ends, but particles born shortly before
        // still have up to 0.5 s to live.
        Assert.Equal((true, false), (effect.isPlaying, effect.isEmitting));
        Run(engine, 0.25);
        Run(engine, 0.25);
        // 1 s of emission plus 0.5 s of lifetime: at 1.5 s the last particle is gone.
        Assert.True(effect.isStopped);
    }

    [Fact]
    public void Stop_lets_particles_live_out_clear_empties_and_children_follow_their_parent()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("fx");
        var parent = root.AddComponent<ParticleSystem>();
        var childObject = new SceneObject("spark");
        childObject.Transform.SetParent(root.Transform);
        var child = childObject.AddComponent<ParticleSystem>();

        parent.Play();
        Assert.True(child.isEmitting);
        Run(engine, 0.5);
        // Playing a system that already plays must not restart it, so its time stays at 0.5.
        parent.Play(withChildren: false);
        Assert.Equal(0.5f, parent.time, 4);

        parent.Stop();
        Assert.Equal((true, false), (child.isPlaying, child.isEmitting));
        Assert.True(parent.IsAlive());
        parent.Clear(withChildren: false);
        // The parent has no particles left, but IsAlive also counts the child, whose particles
        // were not cleared.
        Assert.Equal((false, true), (parent.isPlaying, parent.IsAlive()));
        parent.Clear();
        Assert.False(parent.IsAlive());

        parent.Play();
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(child.isStopped);
    }

    // Frames of at most a quarter second: the engine counts no more than a third of a second per frame.
    private static void Run(HeadlessEngine engine, double seconds)
    {
        // The tolerance keeps a rounding remainder from becoming a frame of its own.
        for (var left = seconds; left > 1e-9; left -= 0.25)
        {
            engine.StepSeconds(System.Math.Min(0.25, left));
        }
    }
}
