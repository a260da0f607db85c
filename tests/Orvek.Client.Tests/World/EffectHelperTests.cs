/*
 * Steps an engine frame by frame to check components that react to clip events, to waits and to
 * being enabled or disabled. Frames advances 0.1 seconds a step by default, so each expectation
 * can be counted in frames against an event time or a wait length. The engine belongs to the
 * scope, which is made for each test and disposed after it.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Effects;

namespace Orvek.Client.Tests.World;

public sealed class EffectHelperTests : IDisposable
{
    private readonly EngineScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>
    /// The time scale still applies to these seconds: at 0.5, three frames of 0.1 add only 0.15 to
    /// a wait.
    /// </summary>
    private void Frames(int count, double seconds = 0.1)
    {
        for (var i = 0; i < count; i++)
        {
            scope.Engine.StepSeconds(seconds);
        }
    }

    [Fact]
    public void Clip_events_reach_the_receivers_by_name_and_the_strike_lines_are_written_without_callbacks()
    {
        using var console = new ConsoleCapture();
        var model = new SceneObject("model");
        var strike = model.AddComponent<AnimEvent>();
        var door = model.AddComponent<AnimationEvent>();
        var controller = new AnimatorController();
        // The event names are the names of the methods called on the components. The clip loops
        // after one second, so each event comes once per pass.
        controller.AddState("swing", new AnimationClip("swing", 1f, loop: true,
            new ClipEvent(0.1f, "OnBegin"), new ClipEvent(0.2f, "OnEventEnd"), new ClipEvent(0.3f, "Complete")));
        model.AddComponent<Animator>().runtimeAnimatorController = controller;
        var heard = new List<string>();

        // Plays the first pass up to 0.4 with no callbacks set, which must neither throw nor log a
        // warning.
        Frames(4);
        strike.onBegin = () => heard.Add("begin");
        strike.onEnd = () => heard.Add("end");
        door.completeCallback = () => heard.Add("complete");
        // Runs on to 1.4, past the second pass's events at 1.1, 1.2 and 1.3. Each callback is
        // therefore heard once, while the strike lines appear twice.
        Frames(10);

        Assert.Equal(new[] { "begin", "end", "complete" }, heard);
        Assert.Equal(new[] { "打击开始", "打击结束", "打击开始", "打击结束" },
            console.Lines.Where(l => l.Severity == "log").Select(l => l.Text));
        Assert.DoesNotContain(console.Lines, l => l.Severity != "log");
    }

    [Fact]
    public void Each_wait_calls_its_own_callback_with_the_effect_object_on_scaled_time_and_disabling_cancels_them()
    {
        var effect = new SceneObject("effect").AddComponent<EffectEntity>();
        var calls = new List<(string, SceneObject)>();
        effect.SetHid(0.3f, go => calls.Add(("short", go)));
        effect.SetHid(0.5f, go => calls.Add(("long", go)));
        // A wait without a callback must run out quietly and leave the other two alone.
        effect.SetHid(0.1f);

        Frames(3);
        Assert.Equal(new[] { ("short", effect.SceneObject!) }, calls);
        scope.Engine.Runtime.Time.TimeScale = 0.5f;
        // At half speed the long wait stands at 0.3 + 0.15 = 0.45, still short of 0.5; the next
        // frame completes it.
        Frames(3);
        Assert.Single(calls);
        Frames(1);
        Assert.Equal(new[] { "short", "long" }, calls.Select(c => c.Item1));

        calls.Clear();
        effect.SetHid(0.2f, go => calls.Add(("a", go)));
        effect.SetHid(0.3f, go => calls.Add(("b", go)));
        effect.Enabled = false;
        effect.Enabled = true;
        // Twenty frames at half speed are one second, well past both waits, so enabling again has
        // not revived them.
        Frames(20);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_reset_effect_starts_from_empty_on_every_enable_and_keeps_no_particle_when_disabled()
    {
        var holder = new SceneObject("fx");
        var particles = holder.AddComponent<ParticleSystem>();
        var reset = holder.AddComponent<ParticleSystemReset>();
        Assert.True(particles.isEmitting);

        // Moves the effect's time off zero, so the 0 read below proves a restart.
        Frames(5);
        holder.SetActive(false);
        Assert.True(particles.isStopped);
        holder.SetActive(true);
        Assert.Equal((true, 0f), (particles.isEmitting, particles.time));

        // Disables only the component, not its object, and the particles must still be cleared.
        reset.Enabled = false;
        Assert.False(particles.IsAlive());
        // With no particle system on the object, disabling must not throw.
        new SceneObject("no effect").AddComponent<ParticleSystemReset>().Enabled = false;
    }
}
