/*
 * Checks that SceneObject.Instantiate makes an independent copy of an object tree, with references
 * inside the tree redirected to the copy and references to outside objects and assets kept.
 * Template builds the tree that most tests clone, and its Rig component holds one field for each
 * kind of state the copying has to tell apart. Rig also records what it could see when OnCreate
 * ran, which shows whether state was filled in before the copy woke up. Further tests cover
 * placement under a parent, inactive or destroyed originals, and a component whose constructor
 * throws.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

public sealed class InstantiateTests
{
    /// <summary>
    /// A plain class held by value inside Rig. The copy needs its own Slot objects, and the scene
    /// reference within them must be redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public int id;
        public SceneObject? gameObject;
    }

    private sealed class Rig : Component
    {
        public int count = 3;
        public string label = "rig";
        public SceneObject? inside;
        public SceneObject? outside;
        public MeshRenderer? renderer;
        public Slot[] slots = Array.Empty<Slot>();
        public List<Slot> moreSlots = new();
        public Material? sharedMaterial;
        /// <summary>
        /// Template sets this to 5 and the copy must read 0, because the attribute keeps the field
        /// out of the copied state.
        /// </summary>
        [NonSerialized]
        public int transient;
        /// <summary>
        /// Not carried over either: the template's 6 reads as 0 in the copy, even though the Hidden
        /// property can be read and written publicly.
        /// </summary>
        private int hidden;
        /// <summary>
        /// An auto-property whose value does arrive in the copy, unlike the hand-written Hidden
        /// over its private field.
        /// </summary>
        public Vector3 offset { get; set; }

        /// <summary>
        /// Stays -1 until OnCreate has run, which lets a test tell a sleeping component from one
        /// that woke with empty state.
        /// </summary>
        public int SeenAtCreate { get; private set; } = -1;

        public int Hidden
        {
            get => hidden;
            set => hidden = value;
        }

        /// <summary>
        /// Packs two facts into one number: with count 3 the result is 1003 if inside was already
        /// set and 3 if it was still null.
        /// </summary>
        protected override void OnCreate() => SeenAtCreate = count + (inside is null ? 0 : 1000);
    }

    [Fact]
    public void The_copy_has_the_hierarchy_and_component_state_with_inner_references_pointing_into_it()
    {
        using var engine = new HeadlessEngine();
        var elsewhere = new SceneObject("elsewhere");
        var material = new Material("Unlit/Texture");
        var (template, rig) = Template(material, elsewhere);

        var copy = SceneObject.Instantiate(template);

        Assert.Equal("Tile(Clone)", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal((Layers.Terrain2D, "Tiles"), (copy.Layer, copy.Tag));
        // These two children of the copy are what the redirected references further down must
        // point to.
        var quad = copy.Transform.Find("Quad")!.SceneObject!;
        var hiddenChild = copy.Transform.Find("Hidden")!.SceneObject!;
        Assert.Equal(new[] { "Quad", "Hidden" }, new[] { copy.Transform.GetChild(0).SceneObject!.Name, copy.Transform.GetChild(1).SceneObject!.Name });
        Assert.Equal(new Vector3(0.5f, 0, 0), quad.Transform.LocalPosition);
        Assert.Equal(new Vector3(4, 4, 1), quad.Transform.LocalScale);
        Assert.Equal(Layers.Entity, quad.Layer);
        Assert.False(hiddenChild.ActiveSelf);

        var copiedRenderer = quad.GetComponent<MeshRenderer>()!;
        // Materials and meshes are shared by reference; only objects within the tree are
        // duplicated.
        Assert.Same(material, copiedRenderer.sharedMaterial);
        Assert.Equal(7, copiedRenderer.sortingOrder);
        Assert.False(copiedRenderer.Enabled);
        Assert.Same(Mesh.Quad, quad.GetComponent<MeshFilter>()!.sharedMesh);
        var eye = hiddenChild.GetComponent<Camera>()!;
        Assert.Equal((true, 2.5f, -3f), (eye.orthographic, eye.orthographicSize, eye.depth));

        var twin = copy.GetComponent<Rig>()!;
        Assert.NotSame(rig, twin);
        Assert.Equal((3, "rig", new Vector3(0, 0, -10)), (twin.count, twin.label, twin.offset));
        // The two references differ only in where they point: quad lies inside the tree and is
        // swapped for its twin, elsewhere lies outside and is kept.
        Assert.Same(quad, twin.inside);
        Assert.Same(elsewhere, twin.outside);
        Assert.Same(copiedRenderer, twin.renderer);
        Assert.Same(material, twin.sharedMaterial);
        // The array is a new one, its slot points to the copied child, and the null entry stays
        // null instead of turning into an empty Slot.
        Assert.NotSame(rig.slots, twin.slots);
        Assert.Same(quad, twin.slots[0].gameObject);
        Assert.Null(twin.slots[1]);
        Assert.Same(hiddenChild, twin.moreSlots[0].gameObject);
        Assert.Equal((0, 0), (twin.transient, twin.Hidden));
        Assert.Equal(1003, twin.SeenAtCreate); // state is in place before the copy wakes up

        // The original is untouched, also after the copy changes.
        twin.slots[0].id = 99;
        twin.moreSlots.Clear();
        // Still 1 after the twin wrote 99, so the Slot objects were copied and not just the array
        // around them.
        Assert.Equal(1, rig.slots[0].id);
        Assert.Single(rig.moreSlots);
        Assert.Same(template.Transform.Find("Quad")!.SceneObject, rig.inside);
        Assert.Equal("Tile", template.Name);
        Assert.Equal(2, template.Transform.ChildCount);
    }

    [Fact]
    public void Under_a_parent_the_copy_keeps_its_local_values_unless_asked_to_keep_its_world_pose()
    {
        using var engine = new HeadlessEngine();
        var (template, _) = Template(new Material("Unlit/Texture"), null);
        var parent = new SceneObject("parent");
        // With the parent at x = 10 and scale 2, local (1, 2, 3) lands at world (10 + 2 * 1, 2 *
        // 2, 2 * 3) = (12, 4, 6). Keeping the world pose instead means the copy needs local (-4.5,
        // 1, 1.5).
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var local = SceneObject.Instantiate(template, parent.Transform);
        var world = SceneObject.Instantiate(template, parent.Transform, worldPositionStays: true);

        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 6), local.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
    }

    [Fact]
    public void An_inactive_original_gives_a_sleeping_copy_and_a_missing_one_is_refused()
    {
        using var engine = new HeadlessEngine();
        var (template, _) = Template(new Material("Unlit/Texture"), null);
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);

        Assert.False(copy.ActiveSelf);
        // The component exists, but OnCreate has not run while the copy is inactive.
        Assert.Equal(-1, copy.GetComponent<Rig>()!.SeenAtCreate);
        Assert.DoesNotContain(Camera.allCameras, c => c.Transform!.IsChildOf(copy.Transform));
        copy.SetActive(true);
        // The first activation runs OnCreate, and the copied state is still there for it to see.
        Assert.Equal(1003, copy.GetComponent<Rig>()!.SeenAtCreate);

        // The variable still holds the C# object after this, so Instantiate has to notice that the
        // object was destroyed, not just check for null.
        EngineObject.DestroyImmediate(template);
        Assert.Throws<ArgumentException>(() => SceneObject.Instantiate(template));
    }

    private sealed class Fussy : Component
    {
        /// <summary>
        /// Static because Instantiate constructs the component itself and offers no way to pass it
        /// a value. It outlives the test, so whoever sets it must reset it.
        /// </summary>
        public static bool Refuse;

        public Fussy()
        {
            if (Refuse) throw new InvalidOperationException("not now");
        }
    }

    [Fact]
    public void A_component_that_cannot_be_made_leaves_no_half_copy_in_the_scene()
    {
        using var engine = new HeadlessEngine();
        var template = new SceneObject("template");
        new SceneObject("child").Transform.SetParent(template.Transform);
        // Must happen while Refuse is false, or building the template would already throw. The
        // component sits on a child, so the failure comes below the root of the tree being copied.
        SceneObject.Find("child")!.AddComponent<Fussy>();
        // Counted after the template is complete, so any difference at the end comes from the
        // failed copy.
        var roots = engine.Runtime.RootObjects.Count;

        Fussy.Refuse = true;
        try
        {
            // ThrowsAny accepts every exception type, so the test does not depend on whether the
            // constructor's exception arrives wrapped.
            Assert.ThrowsAny<Exception>(() => SceneObject.Instantiate(template));
        }
        finally
        {
            Fussy.Refuse = false;
        }

        Assert.Equal(roots, engine.Runtime.RootObjects.Count);
    }

    /// <summary>
    /// Builds an active root "Tile" with the children "Quad" and "Hidden", in that order, the
    /// second one inactive. Values differ from the defaults where a test must see that they were
    /// copied. Pass null for elsewhere when the outside reference does not matter.
    /// </summary>
    private static (SceneObject Template, Rig Rig) Template(Material material, SceneObject? elsewhere)
    {
        var root = new SceneObject("Tile") { Layer = Layers.Terrain2D, Tag = "Tiles" };
        root.Transform.Position = new Vector3(1, 2, 3);
        var quad = new SceneObject("Quad") { Layer = Layers.Entity };
        // Passing false keeps the child's local values as they are instead of compensating for the
        // root's position.
        quad.Transform.SetParent(root.Transform, false);
        quad.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        quad.Transform.LocalScale = new Vector3(4, 4, 1);
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        renderer.sortingOrder = 7;
        renderer.Enabled = false;

        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        var eye = hidden.AddComponent<Camera>();
        eye.orthographic = true;
        eye.orthographicSize = 2.5f;
        eye.depth = -3;
        hidden.SetActive(false);

        // Added last because its fields refer to the children and the renderer made above.
        var rig = root.AddComponent<Rig>();
        rig.inside = quad;
        rig.outside = elsewhere;
        rig.renderer = renderer;
        rig.slots = new[] { new Slot { id = 1, gameObject = quad }, null! };
        rig.moreSlots.Add(new Slot { id = 2, gameObject = hidden });
        rig.sharedMaterial = material;
        rig.transient = 5;
        rig.Hidden = 6;
        rig.offset = new Vector3(0, 0, -10);
        return (root, rig);
    }
}
