/*
 * Tests how scene objects and components end: deferred and immediate destruction, and scene loads.
 * Probe components write their callbacks to a journal, which the tests compare with the expected
 * order. A destroyed EngineObject is still a real reference in C#, but its equality operators
 * report it as null, so many checks use == and != on purpose. Deferred destruction needs an engine
 * step to take effect, while DestroyImmediate and Scene.Load act within the call.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void Deferred_destroy_keeps_the_object_until_the_end_of_the_frame()
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = Probe.AddTo(parent, journal, "p");
        var c = Probe.AddTo(child, journal, "c");
        engine.Step();
        journal.Clear();
        var seenDuringFrame = false;
        // The late callback comes near the end of the frame, after Destroy was called, so the flag
        // shows that parent and child were still alive and findable by then.
        p.OnCallback = (_, callback) =>
        {
            if (callback == "late")
            {
                seenDuringFrame = EngineObject.IsAlive(parent) && SceneObject.Find("parent/child") is not null;
            }
        };

        SceneObject.Destroy(parent);
        Assert.True(parent != null);

        engine.Step();

        Assert.True(seenDuringFrame);
        // The whole tree is disabled before any of it is destroyed, parent before child in both
        // passes. A child's disable callback can therefore still rely on its parent.
        Assert.Equal(new[] { "p.disable", "c.disable", "p.destroy", "c.destroy" }, journal.Where(j => j.Contains("disable") || j.Contains("destroy")));
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(c == null);
        Assert.Null(SceneObject.Find("parent"));
        Assert.DoesNotContain(parent, engine.Runtime.RootObjects);
        journal.Clear();
        engine.Step();
        Assert.Empty(journal); // destroyed components get no further callbacks
    }

    [Fact]
    public void Immediate_destroy_runs_the_callbacks_inside_the_call()
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var obj = new SceneObject("obj");
        var probe = Probe.AddTo(obj, journal, "p");
        // Drops the create and enable entries, so the journal holds only what the destroy call
        // causes.
        journal.Clear();

        SceneObject.DestroyImmediate(probe);

        Assert.Equal(new[] { "p.disable", "p.destroy" }, journal);
        Assert.True(probe == null);
        // Destroying a component leaves its object alive; only the lookup of that component comes
        // back empty.
        Assert.True(obj != null);
        Assert.Null(obj.GetComponent<Probe>());
    }

    [Fact]
    public void Destroyed_objects_count_as_absent_in_every_presence_test()
    {
        using var engine = new HeadlessEngine();
        var obj = new SceneObject("gone");
        var probe = obj.AddComponent<Probe>();
        // Operators are chosen by static type, so a variable of the base type checks that the
        // overload also works there.
        EngineObject? asBase = obj;
        SceneObject.DestroyImmediate(obj);

        Assert.True(obj == null);
        Assert.False(obj != null);
        Assert.True(null == obj);
        Assert.True(asBase == null);
        // The reference itself is not null, so calling Equals on it is legal and reaches the
        // override.
        Assert.True(obj!.Equals(null));
        Assert.False(EngineObject.IsAlive(obj));
        Assert.False(EngineObject.IsAlive(probe));
        Assert.False(EngineObject.IsAlive(null));
        Assert.True(probe == (EngineObject?)obj); // two absent objects are equal, like two nulls
        Assert.False(obj.ActiveInHierarchy);

        // A second destroy of either kind is a no-op rather than an error.
        SceneObject.Destroy(obj);
        SceneObject.DestroyImmediate(obj);
        engine.Step();
    }

    [Fact]
    public void Live_objects_compare_by_identity()
    {
        using var engine = new HeadlessEngine();
        // Both objects share a name, so the inequality below can only come from identity.
        var a = new SceneObject("a");
        var b = new SceneObject("a");

        Assert.True(a == a.Transform.SceneObject);
        Assert.True(a != b);
        Assert.False(a == null);
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_starts()
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var probe = Probe.AddTo(new SceneObject("x"), journal, "p");
        SceneObject.DestroyImmediate(probe);

        engine.Step();

        // Create and enable already ran while the component was added, so they are matched by
        // disable and destroy. Start belongs to the first frame and does not appear.
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.destroy" }, journal);
    }

    [Fact]
    public void The_transform_cannot_be_destroyed_alone()
    {
        using var log = new LogCapture();
        using var engine = new HeadlessEngine();
        var obj = new SceneObject("x");

        SceneObject.DestroyImmediate(obj.Transform);

        // The request is turned down with a logged error, not an exception, and the object keeps
        // its transform.
        Assert.True(obj.Transform != null);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void A_scene_load_destroys_everything_not_kept_across_loads()
    {
        using var engine = new HeadlessEngine();
        var boot = new SceneObject("Boot");
        var bootChild = new SceneObject("Child");
        bootChild.Transform.SetParent(boot.Transform);
        // Not marked in any way, so it shows that the load does destroy ordinary objects.
        var level = new SceneObject("Level");
        var keptViaComponent = new SceneObject("Music").AddComponent<Probe>();
        // Boot survives although only its child is named, and the child survives with it.
        SceneObject.KeepAcrossSceneLoads(bootChild); // marks the root it belongs to
        // Passing a component keeps the object that it sits on.
        SceneObject.KeepAcrossSceneLoads(keptViaComponent);

        Scene.Load("World");

        Assert.Equal("World", Scene.Name);
        Assert.True(boot != null);
        Assert.True(bootChild != null);
        Assert.True(keptViaComponent != null);
        Assert.True(level == null);
    }
}
