/*
 * Tests the scene tree: activity, component callbacks, lookup by path, tag and type, and layer
 * numbers and masks. The tests build small hierarchies under a headless engine, usually through
 * the Child helper, and either query them or read a journal that Probe components write their
 * callbacks into. A journal is an ordered list of entries such as "c.enable", so the assertions
 * check order as well as presence. The engine is created before the objects in each test that has
 * any.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Core;

public sealed class SceneObjectTests
{
    [Fact]
    public void Activity_follows_the_hierarchy_and_drives_enable_and_disable()
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        Probe.AddTo(child, journal, "c");
        // Drops what adding the probe logged, so that only the changes below are compared.
        journal.Clear();

        // Logs c.disable, the first of two entries. Switching the child off and the root on again
        // log nothing, because the child's activity in the hierarchy stays false throughout.
        root.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(false);
        root.SetActive(true); // child stays off by its own flag
        // Both flags are now on, which logs c.enable. Detaching the child from an active root
        // changes nothing for it.
        child.SetActive(true);
        child.Transform.SetParent(null);
        root.SetActive(false); // no longer its parent: no effect on it

        Assert.Equal(new[] { "c.disable", "c.enable" }, journal);
    }

    [Fact]
    public void Creation_waits_for_activation_on_an_inactive_object()
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var obj = new SceneObject("x");
        obj.SetActive(false);
        var probe = Probe.AddTo(obj, journal, "p");
        // Disabled while its object is still inactive, so activation brings the create callback
        // alone and enable waits until Enabled is set again.
        probe.Enabled = false;
        Assert.Empty(journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "p.create" }, journal);
        probe.Enabled = true;
        engine.Step();
        // Only the first three entries matter; anything further that the step makes the probe log
        // is left out.
        Assert.Equal(new[] { "p.create", "p.enable", "p.start" }, journal.Take(3));
    }

    [Fact]
    public void A_bare_component_receives_no_callbacks()
    {
        using var engine = new HeadlessEngine();
        var journal = new List<string>();
        var bare = new Probe { Journal = journal };

        bare.Enabled = false;
        bare.Enabled = true;
        engine.Step(2);
        SceneObject.DestroyImmediate(bare);

        Assert.Empty(journal);
        Assert.Null(bare.SceneObject);
        Assert.Null(bare.Transform);
        Assert.Null(bare.GetComponent<Probe>());
    }

    /// <summary>
    /// The tree is Game with children MosaicMap, Map and Hidden, where Map holds Tiles and the
    /// inactive Hidden holds Inner. A path may begin at any depth, as "Map/Tiles" does, but a
    /// leading slash ties its first name to a root, so "/MosaicMap" fails. Each further name must
    /// be a direct child, so "Game/Tiles" fails too. An inactive object hides itself and what lies
    /// below it.
    /// </summary>
    [Theory]
    [InlineData("Game/MosaicMap", "MosaicMap", true)]
    [InlineData("MosaicMap", "MosaicMap", true)]
    [InlineData("/Game/MosaicMap", "MosaicMap", true)]
    [InlineData("/MosaicMap", null, false)]
    [InlineData("Map/Tiles", "Tiles", true)]
    [InlineData("Game/Tiles", null, false)]
    [InlineData("Hidden", null, false)]
    [InlineData("Game/Hidden/Inner", null, false)]
    [InlineData("Nope", null, false)]
    public void Find_goes_by_name_or_path_over_active_objects(string path, string? expectedName, bool found)
    {
        using var engine = new HeadlessEngine();
        var game = new SceneObject("Game");
        Child("MosaicMap", game);
        var map = Child("Map", game);
        Child("Tiles", map);
        var hidden = Child("Hidden", game);
        Child("Inner", hidden);
        hidden.SetActive(false);

        var result = SceneObject.Find(path);

        Assert.Equal(found, result is not null);
        Assert.Equal(expectedName, result?.Name);
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents_in_order()
    {
        using var engine = new HeadlessEngine();
        var root = new SceneObject("root");
        var a = root.AddComponent<Marker>();
        var b = root.AddComponent<Marker>();
        var mid = Child("mid", root);
        var c = mid.AddComponent<Marker>();
        var off = Child("off", mid);
        var d = off.AddComponent<Marker>();
        off.SetActive(false);

        Assert.Same(a, root.GetComponent<Marker>());
        Assert.Equal(new[] { a, b }, root.GetComponents<Marker>());
        Assert.Equal(new[] { a, b, c }, root.GetComponentsInChildren<Marker>());
        // Passing includeInactive adds d at the end: an object's own components come first, in the
        // order they were added, then those of its descendants.
        Assert.Equal(new[] { a, b, c, d }, root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(c, mid.GetComponentInChildren<Marker>());
        Assert.Null(off.GetComponentInChildren<Marker>());
        Assert.Same(d, off.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(c, mid.GetComponentInParent<Marker>());
        // Runs from the object itself upwards, so c comes before the root's pair, which keeps its
        // order of adding.
        Assert.Equal(new[] { c, a, b }, mid.GetComponentsInParent<Marker>());
        Assert.Same(root.Transform, root.GetComponent<Transform>());
        Assert.Same(c, off.GetComponentInParent<Marker>()); // the inactive start is skipped
        Assert.Same(d, off.GetComponentInParent<Marker>(includeInactive: true));
    }

    /// <summary>
    /// Names are matched by exact case, so "entity" gives -1 although "Entity" is 9. For known
    /// names the test also goes back from number to name and checks the mask, for example 1
    /// &lt;&lt; 4 = 16 for "Water".
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("2DTerrain", 8)]
    [InlineData("Entity", 9)]
    [InlineData("Effect", 10)]
    [InlineData("entity", -1)]
    [InlineData("Nothing", -1)]
    [InlineData("", -1)]
    public void Layer_names_map_to_numbers(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        if (layer >= 0)
        {
            Assert.Equal(name, Layers.LayerToName(layer));
            Assert.Equal(1 << layer, Layers.GetMask(name));
        }
    }

    [Fact]
    public void Layer_masks_cover_nothing_everything_and_combinations()
    {
        Assert.Equal(0, Layers.GetMask("Nothing"));
        Assert.Equal(~0, Layers.GetMask("Everything"));
        // Bits 8 and 9 give 256 + 512 = 768, and the unknown name adds no bit instead of failing
        // the call.
        Assert.Equal((1 << 8) | (1 << 9), Layers.GetMask("2DTerrain", "Entity", "Unknown"));
        Assert.True(Layers.Contains(Layers.Everything, 31));
        Assert.False(Layers.Contains(Layers.Nothing, 0));
        using var engine = new HeadlessEngine();
        var obj = new SceneObject("x") { Layer = Layers.NameToLayer("Entity") };
        Assert.Equal(9, obj.Layer);
        // A mask has 32 bits, so 31 is the highest layer it can hold and 32 has to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
    }

    [Fact]
    public void Tags_default_to_untagged_and_find_the_main_camera()
    {
        using var engine = new HeadlessEngine();
        var plain = new SceneObject("plain");
        var camera = new SceneObject("camera") { Tag = SceneObject.MainCameraTag };

        Assert.Equal("Untagged", plain.Tag);
        Assert.Same(camera, SceneObject.FindWithTag("MainCamera"));
        Assert.True(camera.Transform.CompareTag("MainCamera"));
    }

    /// <summary>
    /// The parent must exist first, so trees are built from the top down, and the returned object
    /// can serve as the parent of the next call.
    /// </summary>
    private static SceneObject Child(string name, SceneObject parent)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private sealed class Marker : Component
    {
    }
}
