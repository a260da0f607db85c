using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraPassTests
{
    /// <summary>A device that writes down each camera it is asked to draw and what that camera sees.</summary>
    private sealed class RecordingDevice : IRenderer, ISceneRenderer
    {
        public List<string> Journal { get; } = new();

        public void BeginFrame() => Journal.Add("begin");

        public void EndFrame() => Journal.Add("end");

        public void DrawCamera(Camera camera, IReadOnlyList<Renderer> renderers) =>
            Journal.Add(camera.Name + ":" + string.Join(",", renderers.Select(r => r.Name)));
    }

    [Fact]
    public void Texture_cameras_draw_first_then_screen_cameras_each_by_depth_and_before_the_ui()
    {
        using var engine = new HeadlessEngine();
        var device = new RecordingDevice();
        engine.Loop.Renderer = device;
        engine.Loop.AddRenderStage("ui", RenderPhase.Ui, _ => device.Journal.Add("ui"));
        Eye("screen high", depth: 1);
        Eye("texture late", depth: 5, target: true);
        Eye("screen low", depth: -1);
        Eye("texture early", depth: 0, target: true);
        Eye("screen tie", depth: 1); // equal depths keep the order the cameras were enabled in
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

        Assert.Equal("eye:below,far,middle,entity,near,on top", device.Journal[1]);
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
            Quad("q" + i, z: i % 7).sortingOrder = i % 3;
        }

        engine.Step(10);
        for (var window = 0; window < 5; window++)
        {
            var posted = engine.Context.PostedCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(50);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.Context.PostedCount == posted)
            {
                Assert.Equal(0, allocated);
                Assert.Equal(2 * 50 * 100, ((CountingDevice)engine.Loop.Renderer).Drawn - 2 * 10 * 100);
                return;
            }
        }

        Assert.Fail("every measured window had callbacks posted from outside the frame");
    }

    private sealed class CountingDevice : IRenderer, ISceneRenderer
    {
        public int Drawn { get; private set; }

        public void BeginFrame()
        {
        }

        public void EndFrame()
        {
        }

        public void DrawCamera(Camera camera, IReadOnlyList<Renderer> renderers) => Drawn += renderers.Count;
    }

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

    private static MeshRenderer Quad(string name, float z, int layer = Layers.Default)
    {
        var quad = new SceneObject(name) { Layer = layer };
        quad.Transform.Position = new Vector3(0, 0, z);
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        return quad.AddComponent<MeshRenderer>();
    }
}
