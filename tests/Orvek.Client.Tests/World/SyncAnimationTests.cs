/*
 * Checks how SyncAnimation carries the state of a source animator over to a list of destinations
 * and switches a particle effect along with it. The constructor wires one source, a destination
 * lacking "run", one with every state, and an effect tied to "attack". Tests change the source's
 * state and step 0.1 s frames, since the copying happens during the frame. The first frame
 * matters: it is when the effect's state names are read.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Effects;

namespace Orvek.Client.Tests.World;

public sealed class SyncAnimationTests : IDisposable
{
    /// <summary>
    /// Animator state infos identify a state by the hash of its name, so the tests compare hashes.
    /// </summary>
    private static readonly int Attack = Animator.StringToHash("attack");
    private static readonly int Run = Animator.StringToHash("run");

    private readonly EngineScope scope = new();
    private readonly Animator source;
    private readonly Animator withoutRun;
    private readonly Animator full;
    private readonly ParticleSystem sparks;
    private readonly SyncAnimation sync;

    public SyncAnimationTests()
    {
        // The three idle speeds differ, so a speed seen later on a destination can be traced to
        // that animator's own state.
        source = NewAnimator("source", run: true, idleSpeed: 1f);
        withoutRun = NewAnimator("weapon", run: false, idleSpeed: 1.5f);
        full = NewAnimator("cloak", run: true, idleSpeed: 2f);
        sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        sync = new SceneObject("sync").AddComponent<SyncAnimation>();
        sync.SrcAnimator = source;
        sync.dstAnimatorList = [withoutRun, full];
        // The null particle slot and the repeated name are deliberate input: sparks comes after
        // the null and must still be started.
        sync.followEffect = new FollowEffect { particles = [null, sparks], playAnims = ["attack", "attack"] };
    }

    public void Dispose() => scope.Dispose();

    private static Animator NewAnimator(string name, bool run, float idleSpeed)
    {
        var controller = new AnimatorController();
        controller.AddState("idle", new AnimationClip("idle", 1f, loop: true), idleSpeed);
        // The speed of 0.5 sets "attack" apart from "run", which takes the default, and shows up
        // again once a destination leaves "attack".
        controller.AddState("attack", new AnimationClip("attack", 1f), 0.5f);
        if (run)
        {
            controller.AddState("run", new AnimationClip("run", 1f, loop: true));
        }

        var animator = new SceneObject(name).AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    private void Frame() => scope.Engine.StepSeconds(0.1);

    [Fact]
    public void Destinations_take_the_source_state_at_its_time_and_the_effect_runs_only_in_its_states()
    {
        Frame();
        // Starting at 0.4 rather than zero shows that the destinations take over the time as well
        // as the state.
        source.Play("attack", 0, 0.4f);
        Frame();

        foreach (var destination in new[] { withoutRun, full })
        {
            var state = destination.GetCurrentAnimatorStateInfo(0);
            Assert.Equal(Attack, state.shortNameHash);
            Assert.Equal(source.GetCurrentAnimatorStateInfo(0).normalizedTime, state.normalizedTime, 3);
        }

        // The speed a destination takes is that of the state it left.
        Assert.Equal((1.5f, 2f), (withoutRun.speed, full.speed));
        Assert.True(sparks.isEmitting);

        source.Play("run");
        Frame();
        // The weapon has no "run", so it stays in "attack" and keeps its 1.5, while the cloak
        // moves on and takes the 0.5 of the "attack" it left.
        Assert.Equal(Attack, withoutRun.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Equal(1.5f, withoutRun.speed);
        Assert.Equal(Run, full.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Equal(0.5f, full.speed);
        // Leaving the state ends the emission, but particles already in the air live on, so the
        // system still counts as playing.
        Assert.Equal((true, false), (sparks.isPlaying, sparks.isEmitting));
    }

    [Fact]
    public void A_destination_already_in_the_state_keeps_its_own_time_and_nothing_restarts()
    {
        source.Play("run");
        Frame();
        // The source is just a few tenths into "run", so a second sync would pull this 0.9 back
        // below the limit checked at the end.
        full.Play("run", 0, 0.9f);
        sparks.Play();
        Frame();
        Frame();

        Assert.True(full.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.9f);
        Assert.True(sparks.isEmitting);
    }

    [Fact]
    public void State_names_are_read_on_the_first_frame_only()
    {
        sync.followEffect!.playAnims = ["run"];
        Frame();
        // This comes after the first frame and has no effect: "attack" leaves the sparks off and
        // "run" still starts them.
        sync.followEffect.playAnims = ["attack"];
        source.Play("attack");
        Frame();
        Assert.False(sparks.isEmitting);

        source.Play("run");
        Frame();
        Assert.True(sparks.isEmitting);
    }

    [Fact]
    public void A_missing_destination_ends_the_step_there_and_a_missing_source_does_nothing()
    {
        using var console = new ConsoleCapture();
        // The list is walked in order: the weapon before the gap is synced, the null throws, and
        // the cloak behind it is not reached.
        sync.dstAnimatorList = [withoutRun, null, full];
        Frame();
        source.Play("attack");
        Frame();
        Assert.Equal(Attack, withoutRun.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.NotEqual(Attack, full.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Contains(console.Lines, l => l.Text.Contains(nameof(NullReferenceException), StringComparison.Ordinal));

        sync.dstAnimatorList = [full];
        // The cloak is now the sole destination, but no frame has run since, so it would change
        // state here if the dead source were still read.
        EngineObject.DestroyImmediate(source.SceneObject);
        Frame();
        Assert.NotEqual(Attack, full.GetCurrentAnimatorStateInfo(0).shortNameHash);
    }
}
