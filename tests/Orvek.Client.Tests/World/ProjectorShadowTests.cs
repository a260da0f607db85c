/*
 * Tests ProjectorShadow, which renders shadow casters from a camera on the rig into a texture that
 * a Projector then casts onto the scene. The constructor wires the rig while it is inactive; the
 * first engine step then creates the texture and the draw list. After EnableShadow gets the layer
 * of entities, each step rebuilds the list from that layer's children, and the tests read it back
 * through ShadowDraws and Drawn. Both the view of the shadow camera and that of the screen camera
 * decide what enters the list.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

public sealed class ProjectorShadowTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly SceneObject rig = new("rig");
    private readonly ProjectorShadow shadow;
    private readonly Projector projector;
    private readonly Camera camera;
    private readonly Material caster = new("Shadow/Caster");
    private readonly Transform entities = new SceneObject("entities").Transform;
    private readonly Camera screen;

    /// <summary>
    /// A rig at the origin looking along +z; once set up its camera sees x and y -5..5, z 0.1..50.
    /// A screen camera beside it looks the same way over more than that.
    /// </summary>
    public ProjectorShadowTests()
    {
        screen = new SceneObject("screen").AddComponent<Camera>();
        screen.orthographic = true;
        // Half the view height is 20, well beyond the 5 of the shadow camera, so the screen leaves
        // nothing out unless a test narrows it.
        screen.orthographicSize = 20f;
        // The rig stays inactive until its fields are assigned, so that the component does not
        // start up with projector, camera and caster material still null.
        rig.SetActive(false);
        projector = rig.AddComponent<Projector>();
        projector.material = new Material("Shadow/Projector");
        projector.nearClipPlane = 0.1f;
        projector.farClipPlane = 50f;
        camera = rig.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        shadow = rig.AddComponent<ProjectorShadow>();
        shadow.projector = projector;
        shadow.shadowCamera = camera;
        shadow.shadowCaster = caster;
        rig.SetActive(true);
    }

    public void Dispose() => scope.Dispose();

    private void Step() => scope.Engine.Step();

    [Fact]
    public void The_first_frame_makes_the_shadow_texture_and_sets_the_camera_up_to_draw_only_the_list()
    {
        Step();

        var texture = camera.targetTexture!;
        Assert.Equal((2048, 2048, 0, RenderTextureFormat.R8, "ShadowRT"), (texture.width, texture.height, texture.depth, texture.format, texture.name));
        Assert.Same(texture, projector.material!.GetTexture("_ShadowTex"));
        Assert.Equal(1f, projector.aspectRatio);
        // The clip planes 0.1 and 50 come from the projector, not from the camera's own settings.
        // A culling mask of 0 keeps the camera from drawing any layer itself, so the texture
        // receives the draw list and nothing else.
        Assert.Equal((CameraClearFlags.SolidColor, Color.black, true, -100f, 0.1f, 50f, 0), (camera.clearFlags, camera.backgroundColor, camera.orthographic, camera.depth, camera.nearClipPlane, camera.farClipPlane, camera.cullingMask));
        Assert.Empty(ShadowDraws().Draws);
    }

    [Fact]
    public void Remaking_the_texture_replaces_texture_and_list_and_sets_the_aspect()
    {
        Step();
        var oldTexture = camera.targetTexture!;
        var oldList = ShadowDraws();

        // The aspect is width / height times the last argument: 1024 / 512 * 1 = 2, and below 300
        // / 200 * 0.5 = 0.75.
        shadow.CreateRenderTexture(1024, 512, 1f);

        Assert.Equal((1024, 512), (shadow.renderTexWidth, shadow.renderTexHeight));
        var texture = camera.targetTexture!;
        Assert.Equal((1024, 512), (texture.width, texture.height));
        Assert.Same(texture, projector.material!.GetTexture("_ShadowTex"));
        Assert.Equal(2f, projector.aspectRatio);
        // The old texture and the old list must be released when they are replaced, or each resize
        // would leave graphics resources behind.
        Assert.False(oldTexture.IsCreated());
        Assert.True(oldList.IsDisposed);
        Assert.NotSame(oldList, ShadowDraws());

        shadow.CreateRenderTexture(300, 200, 0.5f);
        Assert.Equal(0.75f, projector.aspectRatio);
    }

    [Fact]
    public void Each_frame_the_list_draws_every_slot_of_the_casters_of_entities_whose_first_collider_is_in_view()
    {
        var three = Entity("three slots", new Vector3(0, 0, 10), slots: 3);
        Entity("no collider", new Vector3(1, 0, 10), slots: 1, collider: false);
        // Its collider sits on an inactive child, which does not count, so the entity is treated
        // like one without a collider.
        var hidden = Entity("collider on an inactive child", new Vector3(2, 0, 10), slots: 1, collider: false);
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(hidden.Transform, false);
        inner.AddComponent<BoxCollider>();
        inner.SetActive(false);
        Entity("outside", new Vector3(8, 0, 10), slots: 1);
        // The centre at 5.3 lies outside the edge at 5, but the box reaches back across it.
        // Overlapping the view is enough; the centre need not be inside.
        var edge = Entity("across the edge", new Vector3(5.3f, 0, 10), slots: 1);
        var odd = Entity("null and destroyed renderers", new Vector3(-2, 0, 10), slots: 1);
        var gone = new SceneObject("gone").AddComponent<MeshRenderer>();
        // The null and the destroyed renderer must be skipped without stopping the loop, so the
        // live renderer after them is still drawn.
        odd.GetComponent<ShadowCaster>()!.RenderList = [null, gone, odd.GetComponent<MeshRenderer>()];
        SceneObject.DestroyImmediate(gone.SceneObject);
        var bare = Entity("caster without list", new Vector3(-3, 0, 10), slots: 1);
        // A null list means no draws for this entity, and must not throw.
        bare.GetComponent<ShadowCaster>()!.RenderList = null;

        shadow.EnableShadow(true, entities);
        Step();

        // The draws come in the order in which the entities were added to the layer, and within an
        // entity by slot.
        Assert.Equal(
            ["three slots/0", "three slots/1", "three slots/2", "across the edge/0", "null and destroyed renderers/0"],
            Drawn());
        Assert.All(ShadowDraws().Draws, d => Assert.Same(caster, d.Material));

        // The list is rebuilt: an entity leaving the view drops out on the next frame.
        three.Transform.Position = new Vector3(0, 20, 10);
        Step();
        Assert.Equal(["across the edge/0", "null and destroyed renderers/0"], Drawn());
    }

    [Fact]
    public void Casters_whose_shadow_falls_where_no_other_camera_looks_are_left_out()
    {
        // The screen shows x 3..5 and y -1..1 in front of the rig; the shadow camera sees more.
        screen.orthographicSize = 1f;
        screen.Transform!.Position = new Vector3(4f, 0f, 0f);
        Entity("on screen", new Vector3(4, 0, 10), slots: 1);
        // The shadow camera sees x -5 to 5, so this entity is inside its view and is left out
        // because of the screen alone.
        Entity("beside it", new Vector3(-3, 0, 10), slots: 1);
        Entity("above it", new Vector3(4, 3, 10), slots: 1);
        shadow.EnableShadow(true, entities);
        Step();
        Assert.Equal(["on screen/0"], Drawn());

        // Thrown aslant, a shadow lands away from its caster: one beside the screen throws onto it.
        rig.Transform.Rotation = Quaternion.Euler(0f, 4f, 0f);
        Entity("throws onto it", new Vector3(1f, 0, 10), slots: 1);
        Step();
        Assert.Equal(["on screen/0", "throws onto it/0"], Drawn());

        // With no other camera nothing shows the shadows, so nothing is drawn.
        screen.enabled = false;
        Step();
        Assert.Empty(Drawn());
    }

    [Fact]
    public void Switching_off_stops_the_rebuild_and_switching_on_without_a_layer_leaves_no_stale_draws()
    {
        Entity("one", new Vector3(0, 0, 10), slots: 1);
        shadow.EnableShadow(true, entities);
        Step();
        Assert.Single(Drawn());

        shadow.EnableShadow(false);
        Assert.False(camera.enabled);
        Assert.False(projector.enabled);
        // Added while the shadow is off; it must not appear in the list after the next step.
        Entity("two", new Vector3(1, 0, 10), slots: 1);
        Step();
        Assert.Empty(Drawn());

        // No layer is passed, and the earlier one is not taken up again, so the list stays empty
        // although entities still exist.
        shadow.EnableShadow(true);
        Assert.True(camera.enabled && projector.enabled);
        Step();
        Assert.Empty(Drawn());
    }

    [Fact]
    public void A_rig_without_camera_or_projector_fails_the_call_and_the_camera_is_switched_first()
    {
        Step();
        shadow.projector = null;
        // The camera is switched before the missing projector raises the exception, so a failed
        // call leaves the rig half switched.
        Assert.Throws<NullReferenceException>(() => shadow.EnableShadow(false));
        Assert.False(camera.enabled);
        Assert.Throws<NullReferenceException>(() => shadow.CreateRenderTexture(64, 64, 1f));

        shadow.shadowCamera = null;
        Assert.Throws<NullReferenceException>(() => shadow.EnableShadow(true));
    }

    [Fact]
    public void UpdatePosition_moves_the_rig_with_its_camera_and_projector()
    {
        shadow.UpdatePosition(new Vector3(3, 4, 5));
        Assert.Equal(new Vector3(3, 4, 5), camera.Transform!.Position);
        Assert.Equal(new Vector3(3, 4, 5), projector.Transform!.Position);
    }

    /// <summary>The one list of draws the shadow camera runs after opaque geometry.</summary>
    private RendererDrawList ShadowDraws() => Assert.Single(camera.GetDrawLists(CameraStage.AfterOpaque));

    /// <summary>
    /// Writes each draw as renderer name, slash and submesh index, so that a plain string array
    /// checks both the selection and the order.
    /// </summary>
    private string[] Drawn() => ShadowDraws().Draws.Select(d => d.Renderer.Name + "/" + d.SubmeshIndex).ToArray();

    private SceneObject Entity(string name, Vector3 position, int slots, bool collider = true)
    {
        var entity = new SceneObject(name);
        entity.Transform.SetParent(entities, false);
        entity.Transform.Position = position;
        if (collider)
        {
            entity.AddComponent<BoxCollider>();
        }

        var body = entity.AddComponent<MeshRenderer>();
        // One material per slot; the number of materials is what sets how many draws the entity
        // yields.
        body.sharedMaterials = Enumerable.Range(0, slots).Select(i => new Material("Body " + i)).ToArray();
        entity.AddComponent<ShadowCaster>().RenderList = [body];
        return entity;
    }
}
