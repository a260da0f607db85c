/*
 * Checks frustum culling, projectors, camera draw lists and renderer material slots. The culling
 * tests derive planes from a camera with FrustumPlanes.Calculate and then test boxes against them
 * with Touches. The projector tests cover the mapping from world points to texture coordinates,
 * the choice of texture and the list of active projectors. Objects are created in the engine held
 * by the fixture.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

public sealed class ProjectorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case gets its own
    /// engine and Dispose ends it.
    /// </summary>
    private readonly HeadlessEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>An orthographic camera at the origin looking along +z: 4 wide, 2 high, depth 1 to 10.</summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 0.5f, true)]
    [InlineData(2.2f, 0f, 5f, 0.5f, true)]   // crosses the right edge
    [InlineData(2.6f, 0f, 5f, 0.5f, false)]  // wholly right
    [InlineData(-2.6f, 0f, 5f, 0.5f, false)]
    [InlineData(0f, 1.6f, 5f, 0.5f, false)]  // wholly above
    [InlineData(0f, -1.4f, 5f, 0.5f, true)]
    [InlineData(0f, 0f, 0.4f, 0.5f, false)]  // wholly before the near plane
    [InlineData(0f, 0f, 10.4f, 0.5f, true)]  // across the far plane
    [InlineData(0f, 0f, 10.6f, 0.5f, false)]
    [InlineData(0f, 0f, 5f, 30f, true)]      // a box larger than the view
    public void A_box_counts_as_seen_unless_it_lies_wholly_outside_one_plane(float x, float y, float z, float half, bool seen)
    {
        var camera = new SceneObject("eye").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1;
        camera.nearClipPlane = 1;
        camera.farClipPlane = 10;
        // The 2:1 texture doubles the half height of 1 to a half width of 2, which puts the side
        // planes at x = -2 and x = 2.
        camera.targetTexture = new RenderTexture(200, 100);

        var planes = FrustumPlanes.Calculate(camera);

        // Bounds takes the full edge length, hence 2 * half. At x = 2.2 with half 0.5 the box
        // spans 1.7 to 2.7 and crosses the right plane at 2; at 2.6 it starts at 2.1 and is
        // outside.
        Assert.Equal(seen, FrustumPlanes.Touches(planes, new Bounds(new Vector3(x, y, z), Vector3.one * (2 * half))));
    }

    [Fact]
    public void A_perspective_frustum_widens_with_distance()
    {
        var eye = new SceneObject("eye");
        eye.Transform.EulerAngles = new Vector3(0, 90, 0); // looking along +x
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 90;
        camera.targetTexture = new RenderTexture(100, 100);
        var planes = FrustumPlanes.Calculate(camera);

        // At 90 degrees the half width equals the distance, so z = 9 is in view 10 units ahead. At
        // 2 units ahead the view reaches only about 2 to the side. The last box lies behind the
        // camera.
        Assert.True(FrustumPlanes.Touches(planes, new Bounds(new Vector3(10, 0, 9), Vector3.one)));
        Assert.False(FrustumPlanes.Touches(planes, new Bounds(new Vector3(2, 0, 9), Vector3.one)));
        Assert.False(FrustumPlanes.Touches(planes, new Bounds(new Vector3(-10, 0, 0), Vector3.one)));
    }

    [Theory]
    [InlineData(true, 0f, 0f, 5f, 0.5f, 0.5f, true)]
    [InlineData(true, 2f, 1f, 5f, 1f, 1f, true)]       // the top-right corner of an aspect-2 box of half height 1
    [InlineData(true, -2f, -1f, 0.05f, 0f, 0f, false)] // before the near plane
    [InlineData(true, 0f, 0f, 30f, 0.5f, 0.5f, false)] // beyond the far plane
    [InlineData(false, 2f, 1f, 1f, 1f, 1f, true)]      // 90 degrees: half height 1 at depth 1
    [InlineData(false, 2f, 1f, 2f, 0.75f, 0.75f, true)]
    public void Project_maps_world_points_into_the_texture_along_the_projector_view(bool ortho, float x, float y, float z, float u, float v, bool inRange)
    {
        var rig = new SceneObject("rig");
        // The offset shows that points are taken relative to the projector; the test adds the same
        // 10 to x below.
        rig.Transform.Position = new Vector3(10, 0, 0);
        var projector = rig.AddComponent<Projector>();
        projector.orthographic = ortho;
        projector.orthographicSize = 1;
        projector.fieldOfView = 90;
        // Half width is aspect times half height. At 90 degrees and depth 2 that gives 4 by 2, so
        // (2, 1) maps to u = 0.5 + 2 / 8 = 0.75 and v = 0.5 + 1 / 4 = 0.75.
        projector.aspectRatio = 2;
        projector.farClipPlane = 20;

        // The coordinates are checked only for points in range; for the others just the false
        // result matters.
        Assert.Equal(inRange, projector.Project(new Vector3(10 + x, y, z), out var uv));
        if (inRange)
        {
            Assert.Equal(u, uv.x, 4);
            Assert.Equal(v, uv.y, 4);
        }
    }

    [Fact]
    public void Projectors_are_listed_while_enabled_and_throw_their_shadow_texture_first()
    {
        var projector = new SceneObject("rig").AddComponent<Projector>();
        var shadow = new RenderTexture(8, 8);
        var picture = new RenderTexture(4, 4);
        projector.material = new Material("Projector") { mainTexture = picture };
        Assert.Same(picture, projector.ProjectedTexture);
        // The main texture stays set, so the switch shows that a shadow texture takes precedence
        // rather than filling a gap.
        projector.material.SetTexture(Projector.ShadowTextureProperty, shadow);
        Assert.Same(shadow, projector.ProjectedTexture);

        Assert.Equal([projector], Projector.ActiveIn(engine.Runtime));
        projector.enabled = false;
        Assert.Empty(Projector.ActiveIn(engine.Runtime));
        // Enabled again first, so that the empty list below is due to the inactive object alone.
        projector.enabled = true;
        projector.SceneObject!.SetActive(false);
        Assert.Empty(Projector.ActiveIn(engine.Runtime));
    }

    [Fact]
    public void Draw_lists_attach_by_stage_and_a_disposed_one_refuses_draws()
    {
        var camera = new SceneObject("eye").AddComponent<Camera>();
        var renderer = new SceneObject("body").AddComponent<MeshRenderer>();
        var material = new Material("Caster");
        var first = new RendererDrawList();
        var second = new RendererDrawList();
        camera.AddDrawList(CameraStage.AfterOpaque, first);
        camera.AddDrawList(CameraStage.AfterOpaque, second);
        first.DrawRenderer(renderer, material, 2);

        Assert.Equal([first, second], camera.GetDrawLists(CameraStage.AfterOpaque));
        // The -1 is what gets recorded when the caller gives no fourth argument.
        Assert.Equal(new RendererDraw(renderer, material, 2, -1), Assert.Single(first.Draws));

        camera.RemoveAllDrawLists();
        // Called without a stage, so it counts the lists of the whole camera.
        Assert.Equal(0, camera.GetDrawListCount());
        first.Dispose();
        // Disposing drops the recorded draws, and a later DrawRenderer throws instead of quietly
        // recording into a dead list.
        Assert.Empty(first.Draws);
        Assert.Throws<ObjectDisposedException>(() => first.DrawRenderer(renderer, material));
    }

    [Fact]
    public void Material_slots_keep_the_first_slot_as_the_shared_material()
    {
        var renderer = new SceneObject("body").AddComponent<MeshRenderer>();
        Material a = new("A"), b = new("B"), c = new("C");
        // A new renderer has one slot holding null, not an empty array, so there is a first slot
        // for sharedMaterial to stand for.
        Assert.Equal([null], renderer.sharedMaterials);

        renderer.sharedMaterials = [a, b, c];
        Assert.Same(a, renderer.sharedMaterial);
        Assert.Equal([a, b, c], renderer.sharedMaterials);

        var copy = SceneObject.Instantiate(renderer.SceneObject!).GetComponent<MeshRenderer>()!;
        Assert.Equal([a, b, c], copy.sharedMaterials);

        // Replaces slot 0 only. The other slots and their number stay as they were.
        renderer.sharedMaterial = c;
        Assert.Equal([c, b, c], renderer.sharedMaterials);
    }
}
