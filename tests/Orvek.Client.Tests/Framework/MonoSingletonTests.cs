/*
 * Checks the life cycle of MonoSingleton through Probe, a component that counts its Init and
 * Dispose calls. When no instance is registered, reading Instance finds a component in the scene
 * or makes one under a persistent root named Boot. DestroySelf disposes the instance, and a later
 * read searches again. Instances belong to the current engine, so each test opens an EngineScope
 * first.
 */
using Orvek.Engine.Core;
using OrvekTS;

namespace Orvek.Client.Tests.Framework;

public class MonoSingletonTests
{
    /// <summary>
    /// Counters rather than flags, so that a repeated Init would show up as 2.
    /// </summary>
    public sealed class Probe : MonoSingleton<Probe>
    {
        public int Inits;
        public int Disposes;
        public override void Init() => Inits++;
        public override void Dispose() => Disposes++;
    }

    [Fact]
    public void The_first_read_makes_a_persistent_Boot_with_a_child_named_after_the_type()
    {
        using var scope = new EngineScope();
        var made = Probe.Instance;
        Assert.Same(made, Probe.Instance);
        Assert.Equal(1, made.Inits);
        var holder = made.SceneObject!;
        Assert.Equal("Probe", holder.Name);
        Assert.Equal("Boot", holder.Transform.Parent!.SceneObject!.Name);

        Scene.Load("Elsewhere");
        Assert.True(EngineObject.IsAlive(SceneObject.Find("Boot")));
        Assert.Same(made, Probe.Instance);
        // Boot came through the scene load, so the read above had no reason to make a second root.
        Assert.Single(Scene.RootObjects, r => r.Name == "Boot");
    }

    [Fact]
    public void An_existing_Boot_is_reused_and_a_second_component_keeps_the_first_as_instance()
    {
        using var scope = new EngineScope();
        var boot = new SceneObject("Boot");
        var first = Probe.Instance;
        Assert.Same(boot, first.SceneObject!.Transform.Parent!.SceneObject);
        Assert.Single(Scene.RootObjects, r => r.Name == "Boot");

        // A component added by hand is initialised as well, but it does not replace the registered
        // instance.
        var other = new SceneObject("Other").AddComponent<Probe>();
        Assert.Equal(1, other.Inits);
        Assert.Same(first, Probe.Instance);
        Scene.Load("Elsewhere");
        // This one hangs under Other and not under Boot, and still outlives the scene load.
        Assert.True(EngineObject.IsAlive(other));
    }

    [Fact]
    public void After_DestroySelf_a_component_still_in_the_scene_is_found_and_without_one_a_fresh_one_is_made()
    {
        using var scope = new EngineScope();
        var first = new SceneObject("First").AddComponent<Probe>();
        var placed = new SceneObject("Placed").AddComponent<Probe>();
        Assert.Same(first, Probe.Instance);

        first.DestroySelf();
        Assert.Equal(1, first.Disposes);
        // Dispose has already run at this point, while the object is checked as destroyed only
        // after the step.
        scope.Engine.Step();
        Assert.False(EngineObject.IsAlive(first));
        // placed is still in the scene, so it is taken over instead of a new component being made.
        Assert.Same(placed, Probe.Instance);

        placed.DestroySelf();
        scope.Engine.Step();
        // No Probe is left, so this read makes one, together with a Boot that did not exist
        // before.
        var fresh = Probe.Instance;
        Assert.NotSame(placed, fresh);
        Assert.True(EngineObject.IsAlive(fresh));
        Assert.Equal("Boot", fresh.SceneObject!.Transform.Parent!.SceneObject!.Name);
    }

    [Fact]
    public void Each_engine_has_its_own_instance()
    {
        using var outer = new EngineScope();
        var outerProbe = Probe.Instance;
        using (new EngineScope())
        {
            Assert.NotSame(outerProbe, Probe.Instance);
        }

        // Closing the inner scope makes the outer engine current again, with its instance
        // unchanged.
        Assert.Same(outerProbe, Probe.Instance);
    }
}
