/*
 * Checks what the frame loop hands to a rendering device: which cameras are drawn and in what
 * order, and what each camera's view holds. A test creates a HeadlessEngine, installs a fake
 * device as engine.Loop.Renderer, builds cameras and quads with Eye and Quad, and steps the
 * engine. The step calls the device, which either journals each call or only counts renderers.
 * "begin" is always journal entry 0, so tests with one camera read its view from entry 1.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

public sealed class CameraPassTests
{
    /// <summary>A device that writes down each camera it is asked to draw and what that camera sees.</summary>
    private sealed class RecordingDevice : IRenderer, ISceneRenderer
    {
        public List<string> Journal { get; } = new();

        public void BeginFrame() => Journal.Add("begin");

        public void EndFrame() => Journal.Add("end");

        /// <summary>
        /// Writes "camera:opaque,opaque|transparent", keeping the order of the view's lists. The
        /// bar appears only when something transparent is in view.
        /// </summary>
        public void DrawCamera(Camera camera, CameraView view) =>
            Journal.Add(camera.Name + ":" + string.Join(",", view.Opaque.Select(Name)) + (view.Transparent.Count > 0 ? "|" + string.Join(",", view.Transparent.Select(Name)) : ""));

        /// <summary>
        /// An item without a renderer comes from an immediate mesh draw and is named after its
        /// mesh.
        /// </summary>
        private static string Name(ViewItem item) => item.Renderer?.Name ?? "immediate:" + item.Draw.Mesh.name;
    }

    [Fact]
    public void Texture_cameras_draw_first_then_screen_cameras_each_by_depth_and_before_the_ui()
    {
        using var engine = new HeadlessEngine();
        var device = new RecordingDevice();
        engine.Loop.Renderer = device;
        // The stage is registered before any camera exists, so its place after them in the journal
        // does not come from the order of registration.
        engine.Loop.AddRenderStage("ui", RenderPhase.Ui, _ => device.Journal.Add("ui"));
        Eye("screen high", depth: 1);
        Eye("texture late", depth: 5, target: true);
        Eye("screen low", depth: -1);
        Eye("texture early", depth: 0, target: true);
        Eye("screen tie", depth: 1); // equal depths keep the order the cameras were enabled in
        // Its depth is the lowest of all, so it would stand first among the screen cameras if
        // disabled cameras were drawn.
        Eye("off", depth: -5).Enabled = false;

        engine.Step();

        Assert.Equal(
            new[] { "begin", "texture early:", "texture late:", "screen low:", "screen high:", "screen tie:", "ui", "end" },
            device.Journal);
    }

    [Fact]
    public void A_camera_sees_enabled_renderers_on_its_layers_by_sorting_order_then_far_to_near()
    {
        using var engine = new HeadlessEngine();
        var device = new RecordingDevice();
        engine.Loop.Renderer = device;
        var eye = Eye("eye", depth: 0);
        eye.Transform!.Position = new Vector3(0, 0, -10);
        eye.cullingMask = (1 << Layers.Default) | (1 << Layers.Entity);

        Quad("near", z: 0);
        Quad("far", z: 50);
        Quad("middle", z: 20);
        Quad("on top", z: 90).sortingOrder = 1;
        Quad("below", z: -5).sortingOrder = -1;
        Quad("entity", z: 10, Layers.Entity);
        Quad("terrain", z: 10, Layers.Terrain2D); // not in the mask
        Quad("off", z: 10).Enabled = false;
        Quad("inactive", z: 10).SceneObject!.SetActive(false);
        EngineObject.DestroyImmediate(Quad("destroyed", z: 10).SceneObject);

        engine.Step();

        // Sorting order decides first: "below" is nearest and "on top" farthest, yet they come
        // first and last. The rest share order 0 and go by distance from the camera at z -10: 60,
        // 30, 20 and 10.
        Assert.Equal("eye:below,far,middle,entity,near,on top", device.Journal[1]);
    }

    [Fact]
    public void A_camera_leaves_out_renderers_wholly_outside_its_view_and_keeps_those_across_its_edges()
    {
        using var engine = new HeadlessEngine();
        var device = new RecordingDevice();
        engine.Loop.Renderer = device;
        var eye = Eye("eye", depth: 0);
        eye.orthographic = true;
        eye.orthographicSize = 2;
        eye.Transform!.Position = new Vector3(0, 0, -10);
        // The orthographic size is half the view's height, so half the width is that size times
        // the aspect.
        var half = 2f * eye.aspect;

        Quad("inside", z: 0);
        // A unit quad whose middle lies just beyond the right edge still reaches into the view.
        Quad("across", z: 0).Transform!.Position = new Vector3(half + 0.4f, 0, 0);
        // The quad reaches 0.5 to each side, so its left edge lies 0.1 beyond the view's right
        // edge. The quad "above" misses in the same way, with its lower edge at 2.1 against a half
        // height of 2.
        Quad("right", z: 0).Transform!.Position = new Vector3(half + 0.6f, 0, 0);
        Quad("above", z: 0).Transform!.Position = new Vector3(0, 2.6f, 0);
        Quad("behind", z: -20);
        Quad("beyond far", z: 2000);
        // A skinned mesh counts around its bones: moved into view by its bone, it is drawn, though its object stays away.
        var body = new SceneObject("skinned far").AddComponent<SkinnedMeshRenderer>();
        body.Transform!.Position = new Vector3(50, 0, 0);
        var bone = new SceneObject("bone");
        bone.Transform.Position = new Vector3(0, 0, 0);
        // All four vertices hang wholly on bone 0 and the bind pose is the identity, so the skin
        // lies wherever that bone is.
        body.sharedMesh = new Mesh { name = "skin", vertices = Mesh.Quad.vertices, triangles = Mesh.Quad.triangles, boneWeights = Enumerable.Repeat(new BoneWeight { boneIndex0 = 0, weight0 = 1 }, 4).ToArray(), bindposes = [Matrix4x4.identity] };
        body.bones = [bone.Transform];
        // The reverse case: the object itself is never moved, but its bone is far outside the
        // view, so it must be left out.
        var lost = new SceneObject("skinned away").AddComponent<SkinnedMeshRenderer>();
        var farBone = new SceneObject("far bone");
        farBone.Transform.Position = new Vector3(40, 40, 0);
        lost.sharedMesh = body.sharedMesh;
        lost.bones = [farBone.Transform];

        engine.Step();

        // Names are sorted before comparing, because this test is about which renderers are in
        // view and not about their order.
        Assert.Equal(["across", "inside", "skinned far"], device.Journal[1]["eye:".Length..].Split(',').Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Transparent_materials_draw_after_every_opaque_one_far_to_near_and_immediate_draws_join_their_queue()
    {
        using var engine = new HeadlessEngine();
        var device = new RecordingDevice();
        engine.Loop.Renderer = device;
        var eye = Eye("eye", depth: 0);
        eye.Transform!.Position = new Vector3(0, 0, -10);
        var blended = new Material("Unlit/Transparent");
        // The queue outranks the shader: 3000 makes this material transparent, while 2000 makes
        // the next one opaque although its shader is the transparent one.
        var queued = new Material("Custom/Ghost") { renderQueue = 3000 };
        var opaqueByQueue = new Material("Unlit/Transparent") { renderQueue = 2000 };

        Quad("glass near", z: 1).sharedMaterial = blended;
        Quad("wall", z: 30);
        Quad("glass far", z: 40).sharedMaterial = queued;
        Quad("solid", z: 5).sharedMaterial = opaqueByQueue;
        var ghost = new Mesh { name = "ghost", vertices = Mesh.Quad.vertices, triangles = Mesh.Quad.triangles };
        var pillar = new Mesh { name = "pillar", vertices = Mesh.Quad.vertices, triangles = Mesh.Quad.triangles };

        // Requested each frame, as an afterimage is; a layer outside the mask is not drawn.
        new SceneObject("requester").AddComponent<LateDraws>().Request = () =>
        {
            MeshDraws.DrawMesh(ghost, Matrix4x4.TRS(new Vector3(0, 0, 20), Quaternion.identity, Vector3.one), queued, Layers.Default);
            MeshDraws.DrawMesh(pillar, Matrix4x4.TRS(new Vector3(0, 0, 10), Quaternion.identity, Vector3.one), new Material("Unlit/Texture"), Layers.Default);
            MeshDraws.DrawMesh(pillar, Matrix4x4.identity, queued, Layers.Terrain2D);
        };
        eye.cullingMask = ~(1 << Layers.Terrain2D);

        engine.Step();

        // In each list immediate draws are sorted among the renderers by distance. From z -10 the
        // opaque items lie at 40, 20 and 15, and the transparent ones at 50, 30 and 11.
        Assert.Equal("eye:wall,immediate:pillar,solid|glass far,immediate:ghost,glass near", device.Journal[1]);
    }

    [Fact]
    public void Steady_frames_with_cameras_and_renderers_allocate_nothing()
    {
        using var engine = new HeadlessEngine();
        engine.Loop.Renderer = new CountingDevice();
        Eye("screen", depth: 0);
        Eye("texture", depth: 0, target: true);
        for (var i = 0; i < 100; i++)
        {
            Quad("q" + i, z: 1 + i % 7).sortingOrder = i % 3;
        }

        // Warm-up frames let buffers grow and code get compiled, so that those one-time
        // allocations fall outside the measurement.
        engine.Step(10);
        for (var window = 0; window < 5; window++)
        {
            var posted = engine.Context.PostedCount;
            // Counts allocations on this thread alone, so work on other threads does not show up
            // in the difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(50);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // A window is judged only if nothing was posted during it, since a callback from
            // outside the frame could allocate and be blamed on rendering.
            if (engine.Context.PostedCount == posted)
            {
                Assert.Equal(0, allocated);
                Assert.Equal(2 * 50 * 100, ((CountingDevice)engine.Loop.Renderer).Drawn - 2 * 10 * 100);
                return;
            }
        }

        Assert.Fail("every measured window had callbacks posted from outside the frame");
    }

    private sealed class LateDraws : Component
    {
        public Action? Request;

        protected override void OnLateFrame() => Request?.Invoke();
    }

    /// <summary>
    /// Keeps a plain sum, because the strings and list of the recording device would themselves
    /// allocate in every frame.
    /// </summary>
    private sealed class CountingDevice : IRenderer, ISceneRenderer
    {
        public int Drawn { get; private set; }

        public void BeginFrame()
        {
        }

        public void EndFrame()
        {
        }

        public void DrawCamera(Camera camera, CameraView view) => Drawn += view.Renderers.Count;
    }

    /// <summary>
    /// The camera is enabled as soon as it is added, so the order of calls to this helper is the
    /// order that settles equal depths.
    /// </summary>
    private static Camera Eye(string name, float depth, bool target = false)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.depth = depth;
        if (target)
        {
            camera.targetTexture = new RenderTexture(64, 64);
        }

        return camera;
    }

    /// <summary>
    /// Builds a unit quad facing along z, with the filter supplying the mesh that the renderer
    /// draws. The renderer is returned, so callers can set its sorting order or material, or reach
    /// its transform and object.
    /// </summary>
    private static MeshRenderer Quad(string name, float z, int layer = Layers.Default)
    {
        var quad = new SceneObject(name) { Layer = layer };
        quad.Transform.Position = new Vector3(0, 0, z);
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        return quad.AddComponent<MeshRenderer>();
    }
}
