/*
 * Checks the studios that AddModelToUI builds to render a model into a UI loader, and the Show
 * overloads that take a ready template and return at once. A studio has a uid, a root placed by
 * that uid, a camera with its own render texture, and a model root that drags turn. GetEntity
 * takes a free studio from the pool or builds one, Show puts a clone in it and wires the loader,
 * and Hide frees it again.
 */
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;
using Orvek.Engine.Ui;

namespace Orvek.Client.Tests.Ui;

[Collection("Engine")]
public sealed class AddModelToUIStudioTests
{
    /// <summary>
    /// Wraps JSON as a template whose bytes are already in memory, so Show has nothing to load.
    /// </summary>
    private static TemplateAsset Ready(string json) => new("ready", System.Text.Encoding.UTF8.GetBytes(json));

    [Fact]
    public void Studios_are_numbered_and_placed_per_display_with_a_camera_that_faces_the_model_from_above()
    {
        // The engine must be up before a display builds scene objects, and it stays so until the
        // test ends.
        using var engine = new HeadlessEngine();
        var display = new AddModelToUI();
        var first = display.Creat();
        var second = display.Creat();
        var other = new AddModelToUI().Creat();

        // Counting starts at 2 in each display, so the other display's first studio repeats both
        // the uid and the place.
        Assert.Equal((2, 3, 2), (first.uid, second.uid, other.uid));
        // Roots stand 8 units apart along x: 8 × (uid + 1) gives 24 for uid 2, 32 for uid 3 and 48
        // for uid 5.
        Assert.Equal(new Vector3(24, 666, 0), first.Root.Transform.Position);
        Assert.Equal(new Vector3(32, 666, 0), second.Root.Transform.Position);
        Assert.Equal(new Vector3(24, 666, 0), other.Root.Transform.Position);
        Assert.Equal([first, second], display.poolList);

        var camera = first.Root.Transform.Find("Camera")!.SceneObject!.GetComponent<Camera>()!;
        var eye = camera.Transform!.Position;
        Assert.True(Vector3.Distance(new Vector3(24, 668.62f, -6.8f), eye) < 1e-3f, eye.ToString());
        // Looking along +z, tilted down, at the model root, whose forward points back at the camera.
        var look = camera.Transform.Forward;
        // A y below -0.16 with a z above 0.98 allows a downward tilt of roughly 9.2 to 11.5
        // degrees.
        Assert.True(look.z > 0.98f && look.y < -0.16f && MathF.Abs(look.x) < 1e-4f, look.ToString());
        Assert.True(first.ModelRoot.Forward.z < -0.999f);
        Assert.Equal((true, 1.7f, 0.3f, 10f), (camera.orthographic, camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane));
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 0)), (camera.clearFlags, camera.backgroundColor));
        Assert.Equal(Layers.GetMask("Entity", "Default", "Effect"), camera.cullingMask);
        Assert.Equal((false, false, false), (camera.useOcclusionCulling, camera.allowHDR, camera.allowMSAA));
        Assert.Same(first.renderTexture, camera.targetTexture);
        Assert.Equal((1280, 720, RenderTextureFormat.ARGB32), (first.renderTexture.width, first.renderTexture.height, first.renderTexture.format));
        Assert.NotSame(first.renderTexture, second.renderTexture);
        var probe = camera.SceneObject!.GetComponent<ReflectionProbe>()!;
        Assert.Equal((new Vector3(5, 5, 5), new Vector3(0, 0, 2), 0, false), (probe.size, probe.center, probe.cullingMask, probe.hdr));
    }

    [Fact]
    public void A_take_reuses_the_newest_free_studio_drops_dead_ones_behind_it_and_otherwise_builds_the_next()
    {
        using var engine = new HeadlessEngine();
        var display = new AddModelToUI();
        var s2 = display.GetEntity();
        var s3 = display.GetEntity();
        var s4 = display.GetEntity();
        // An inactive root is what marks a studio as free.
        foreach (var s in new[] { s2, s3, s4 }) s.Root.SetActive(false);
        Assert.Same(s4, display.GetEntity());
        Assert.True(s4.Root.ActiveSelf);

        EngineObject.DestroyImmediate(s4.Root);
        EngineObject.DestroyImmediate(s2.Root);
        // The search runs from the newest entry back. It drops the dead s4, takes s3 and stops
        // there, so the dead s2 stays in both the list and the dictionary.
        Assert.Same(s3, display.GetEntity());
        Assert.Equal([s2, s3], display.poolList);
        Assert.Equal([2, 3], display.poolDic.Keys.Order());

        // With s3 in use the search reaches s2 and drops it, finds nothing free and builds a new
        // studio. The uid goes on to 5; the dropped 2 and 4 are not given out again.
        var s5 = display.GetEntity();
        Assert.Equal((5, new Vector3(48, 666, 0)), (s5.uid, s5.Root.Transform.Position));
        Assert.Equal([3, 5], display.poolDic.Keys.Order());
    }

    [Fact]
    public void Dragging_on_the_loader_turns_the_model_half_a_degree_per_pixel_against_the_pointer()
    {
        using var engine = new HeadlessEngine();
        var display = new AddModelToUI();
        var loader = new UiContentLoader();
        var clicks = 0;
        // This handler is added before Show, which clears it: the click below leaves the count at
        // 0.
        loader.onClick.Add(() => clicks++);
        var uid = display.Show(loader, Ready("""{"name":"m"}"""));
        var studio = display.poolDic[uid];

        Assert.True(loader.touchable);
        Assert.Same(studio.renderTexture, loader.texture!.nativeTexture);
        Assert.Equal(BlendMode.Premultiplied, loader.blendMode);
        loader.onClick.Call();
        Assert.Equal(0, clicks);

        engine.Input.PointerPosition = new Vector2(100, 50);
        // A frame runs after each pointer change, so the position is taken in before the touch
        // event is raised.
        engine.Step();
        loader.onTouchBegin.Call();
        engine.Input.PointerPosition = new Vector2(110, 50);
        engine.Step();
        loader.onTouchMove.Call();
        // Ten pixels to the right at half a degree each give a yaw of -5 degrees.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, -5, 0), studio.ModelRoot.LocalRotation) < 0.01f);

        engine.Input.PointerPosition = new Vector2(110, 300);
        engine.Step();
        // The pointer moved 250 pixels, but only vertically, so the angle stays.
        loader.onTouchMove.Call();
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, -5, 0), studio.ModelRoot.LocalRotation) < 0.01f);

        loader.onTouchEnd.Call();
        engine.Input.PointerPosition = new Vector2(0, 0);
        engine.Step();
        // A drag still running would add 55 degrees for the 110 pixels moved left. Touch end has
        // cleared selectEntity, so the move is ignored.
        loader.onTouchMove.Call();
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, -5, 0), studio.ModelRoot.LocalRotation) < 0.01f);
        Assert.Null(display.selectEntity);
    }

    [Fact]
    public void A_separate_event_loader_takes_the_drag_and_an_absent_one_leaves_no_drag_anywhere()
    {
        using var engine = new HeadlessEngine();
        var display = new AddModelToUI();
        var (model, events) = (new UiContentLoader(), new UiContentLoader { touchable = false });
        display.Show(model, events, Ready("""{"name":"m"}"""));
        // Show makes the event loader touchable, although it was created with touchable off, and
        // leaves the model loader without drag handlers.
        Assert.Equal((false, true), (model.touchable, events.touchable));
        Assert.True(model.onTouchBegin.isEmpty);
        Assert.False(events.onTouchBegin.isEmpty);

        var alone = new UiContentLoader();
        // A null event loader means no drag at all; the model loader does not take over the role.
        display.Show(alone, null!, Ready("""{"name":"m"}"""));
        Assert.False(alone.touchable);
        Assert.True(alone.onTouchBegin.isEmpty);
    }

    [Fact]
    public void A_ready_template_shows_at_once_at_its_own_height_without_its_rotation_and_a_missing_one_takes_no_studio()
    {
        using var engine = new HeadlessEngine();
        var display = new AddModelToUI();
        // The cast picks the template overload. The exception comes before a studio is taken, so
        // the pool stays empty.
        Assert.Throws<ArgumentNullException>(() => display.Show(new UiContentLoader(), (TemplateAsset)null!));
        Assert.Empty(display.poolList);

        var uid = display.Show(new UiContentLoader(), Ready("""{"name":"m","position":[0,1,0],"rotation":[0,45,10],"scale":2}"""));
        var studio = display.poolDic[uid];
        var clone = studio.ModelObj!;
        Assert.Same(studio.ModelRoot, clone.Transform.Parent);
        Assert.True(clone.ActiveInHierarchy);
        // The template's position and scale survive on the clone, while its rotation of (0, 45,
        // 10) is replaced by identity.
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2, 2, 2)), (clone.Transform.LocalPosition, clone.Transform.LocalScale));
        Assert.Equal(Quaternion.identity, clone.Transform.LocalRotation);

        display.Hide(uid);
        Assert.False(EngineObject.IsAlive(clone));
        Assert.False(studio.Root.ActiveSelf);
        Assert.Null(display.GetModelContainer(uid));
        // The hidden studio's inactive root makes it free, so the next Show takes it again under
        // the same uid.
        Assert.Equal(uid, display.Show(new UiContentLoader(), Ready("""{"name":"n"}""")));
    }
}
