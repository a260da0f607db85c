/*
 * Renders small scenes through DesktopHost and compares screenshot pixels with the positions that
 * the camera or UI math predicts. The usual path is to build cameras, quads and UI children, call
 * Run once, then convert world points to file pixels and check them with PngFile.AssertNear. The
 * scenes cover orthographic and perspective cameras, render textures shown in the UI, scene
 * objects held by the UI, and depth order. The last test saves no picture and instead measures
 * managed allocation while cameras, quads and particles are drawn.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Effects;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Orvek.Engine.Rendering.Material;
using Mesh = Orvek.Engine.Rendering.Mesh;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests.Rendering;

[Collection("Window")]
public sealed class CameraWindowTests
{
    /// <summary>
    /// Red, green, blue and white are the texels of the 2 by 2 test picture in reading order from
    /// the top left; black is the background around the shapes.
    /// </summary>
    private static readonly Color Red = new(255, 0, 0, 255);
    private static readonly Color Green = new(0, 255, 0, 255);
    private static readonly Color Blue = new(0, 0, 255, 255);
    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly Color Black = new(0, 0, 0, 255);

    [Fact]
    public void A_quad_lands_where_the_camera_math_says_and_a_render_texture_shows_it_through_the_ui()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "camera-quad.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 4, ScreenshotPath = path });
            // Declared after the host, so it is disposed before the host; the runtime, declared
            // first, goes last.
            using var driver = UiStageDriver.Install(runtime);

            // Four texels, one per quadrant, so a flipped or mirrored picture shows.
            var picture = GpuTextures.Upload(new ImageData(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));
            // Both the main quad and the studio quad use this one material, so the same four
            // colours are expected on screen and in the render texture.
            var shared = new Material("Unlit/Texture") { mainTexture = picture };

            var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);
            // The complement leaves every layer bit set except Entity, the layer that the studio
            // camera draws.
            camera.cullingMask = ~(1 << Layers.Entity);

            var quad = SceneFixtures.Quad("Quad", shared, new Vector3(1, 0.5f, 0), Layers.Default);
            quad.Transform.LocalScale = new Vector3(2, 1, 1);

            // Nearer, so drawn over the textured one; tinted and untextured.
            var tinted = SceneFixtures.Quad("Tinted", new Material("Unlit/Color") { color = new Orvek.Engine.Mathematics.Color(1, 0, 1, 1) }, new Vector3(2, 1, -1), Layers.Default);
            tinted.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

            // A second rig far away draws only the Entity layer into a texture that a UI loader shows.
            var studioQuad = SceneFixtures.Quad("Studio quad", shared, new Vector3(100, 0, 0), Layers.Entity);
            studioQuad.Transform.LocalScale = new Vector3(2, 1, 1);
            var studioEye = new SceneObject("Studio camera");
            studioEye.Transform.Position = new Vector3(100, 0, -5);
            var studio = studioEye.AddComponent<Camera>();
            studio.orthographic = true;
            // Half the view height is 1, so the 256 by 128 target shows 4 by 2 units and the 2 by
            // 1 quad takes up half of each side.
            studio.orthographicSize = 1;
            studio.clearFlags = CameraClearFlags.SolidColor;
            // A transparent clear lets the part of the texture without a quad show what lies
            // behind the loader.
            studio.backgroundColor = Orvek.Engine.Mathematics.Color.clear;
            studio.cullingMask = 1 << Layers.Entity;
            studio.targetTexture = new RenderTexture(256, 128);

            var loader = new UiContentLoader { texture = new UiTexture(studio.targetTexture) };
            loader.SetXY(360, 200);
            loader.SetSize(256, 128);
            UiRoot.inst.AddChild(loader);

            // Adding a second camera must not change which one counts as main, because the pixel
            // math below relies on this camera.
            Assert.Same(camera, Camera.main);
            host.Run();

            // The aspect comes from the target texture, 256 / 128 = 2, and not from the window,
            // where 640 / 360 is about 1.78.
            Assert.Equal(2f, studio.aspect);
            int height = host.Window.Height; // the quit at the end destroyed the scene; the camera's math still reads its last pose
            (int X, int Y) Pixel(float worldX, float worldY)
            {
                var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
                // Screen y counts up from the bottom while file rows count down from the top: with
                // 360 rows, s.y = 180 becomes row 179.
                return ((int)s.x, height - 1 - (int)s.y); // the screenshot's rows run top-down
            }

            // The quad spans world x 0..2, y 0..1; sample the middle of each quadrant and just outside.
            PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(0.5f, 0.75f)));
            PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(1.5f, 0.75f)));
            PngFile.AssertNear(Blue, PngFile.Pixel(path, Pixel(0.5f, 0.25f)));
            PngFile.AssertNear(White, PngFile.Pixel(path, Pixel(1.5f, 0.25f)));
            // The tinted quad spans x 1.75..2.25 and y 0.75..1.25, so these points lie 0.05 inside
            // its corners. The first, (1.8, 0.8), also lies on the green part of the textured quad
            // and proves that the nearer quad wins.
            foreach (var (x, y) in new[] { (1.8f, 0.8f), (2.2f, 0.8f), (1.8f, 1.2f), (2.2f, 1.2f) })
            {
                PngFile.AssertNear(new Color(255, 0, 255, 255), PngFile.Pixel(path, Pixel(x, y)));
            }

            // Both points are 0.1 unit beyond an edge, which is 9 pixels in a 360 pixel high view
            // of 4 units, so a slightly misplaced or enlarged quad would fail.
            PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(-0.1f, 0.5f)));
            PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(1f, 1.1f)));

            // In the texture the quad fills the middle half each way: loader pixels 64..192 by 32..96.
            PngFile.AssertNear(Red, PngFile.Pixel(path, (360 + 96, 200 + 48)));
            // The quad's halves are centred at 96 and 160 across and at 48 and 80 down inside the
            // loader, and the loader's own corner at (360, 200) is added to each.
            PngFile.AssertNear(Green, PngFile.Pixel(path, (360 + 160, 200 + 48)));
            PngFile.AssertNear(Blue, PngFile.Pixel(path, (360 + 96, 200 + 80)));
            PngFile.AssertNear(White, PngFile.Pixel(path, (360 + 160, 200 + 80)));
            PngFile.AssertNear(Black, PngFile.Pixel(path, (360 + 20, 200 + 64))); // cleared to transparent, the screen shows through
        }
        finally
        {
        }
    }

    [Fact]
    public void A_perspective_camera_draws_a_turned_quad_where_its_projection_puts_each_part()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "camera-perspective.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 3, ScreenshotPath = path });
        var picture = GpuTextures.Upload(new ImageData(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));

        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0, 0.5f, -4);
        // The camera is tilted and turned, and the quad is turned separately, so a wrong rotation
        // order or sign moves the sampled colours.
        eye.Transform.EulerAngles = new Vector3(5, 10, 0);
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = 60;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Orvek.Engine.Mathematics.Color.black;
        var quad = SceneFixtures.Quad("Quad", new Material("Unlit/Texture") { mainTexture = picture }, new Vector3(0.5f, 0.3f, 0), Layers.Default);
        quad.Transform.LocalScale = new Vector3(2, 2, 1);
        quad.Transform.EulerAngles = new Vector3(0, 40, 0);

        host.Run();

        int height = host.Window.Height;
        (int X, int Y) Pixel(float localX, float localY)
        {
            // The point goes from the quad's local space to the world and then through the camera,
            // so the expected pixel follows whatever pose the two have.
            var s = camera.WorldToScreenPoint(quad.Transform.TransformPoint(new Vector3(localX, localY, 0)));
            return ((int)s.x, height - 1 - (int)s.y);
        }

        // The mesh runs from -0.5 to 0.5 locally, so a quarter either way is the middle of a
        // texel, where filtering has the least influence.
        PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(-0.25f, 0.25f)));
        PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(0.25f, 0.25f)));
        PngFile.AssertNear(Blue, PngFile.Pixel(path, Pixel(-0.25f, -0.25f)));
        PngFile.AssertNear(White, PngFile.Pixel(path, Pixel(0.25f, -0.25f)));
        // Local 0.6 is 0.1 past the edge, or 0.2 world units after the scale of 2, on each side of
        // the quad.
        PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(0.6f, 0f)));
        PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(-0.6f, 0f)));
    }

    [Fact]
    public void A_ui_holder_draws_its_target_at_its_place_with_the_targets_local_pose_near_parts_on_top()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "ui-holder.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 320, Height = 240, Frames = 3, ScreenshotPath = path });
            // No camera is set up here, so the surround depends on this clear colour. A background
            // of 20, 23, 31 would differ from black by 74 in total, far over the tolerance of 24.
            host.Renderer.ClearColour = Orvek.Engine.Mathematics.Color.black;
            using var driver = UiStageDriver.Install(runtime);
            var picture = GpuTextures.Upload(new ImageData(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));

            // Far out in the world, as the model studios stand; only the pose below the target counts.
            var world = new SceneObject("Studio");
            world.Transform.Position = new Vector3(500, 666, 30);
            var model = new SceneObject("Model");
            // Passing false keeps the local values instead of the world pose, so the model hangs
            // below the distant studio without compensating for it.
            model.Transform.SetParent(world.Transform, false);
            model.Transform.LocalPosition = new Vector3(10, -5, 0);
            model.Transform.LocalScale = new Vector3(80, 40, 1);
            SceneFixtures.Quad("Body", new Material("Unlit/Texture") { mainTexture = picture }, Vector3.zero, Layers.Default).Transform.SetParent(model.Transform, false);
            // Moving the unit quad by half its size puts its top left corner on the model's
            // origin. The holder at 100 plus the local offset of 10 gives x 110, and the scale of
            // 80 ends it at x 190.
            model.Transform.Find("Body")!.LocalPosition = new Vector3(0.5f, -0.5f, 0);
            var badge = SceneFixtures.Quad("Badge", new Material("Unlit/Color") { color = new Orvek.Engine.Mathematics.Color(1, 0, 1, 1) }, Vector3.zero, Layers.Default);
            badge.Transform.SetParent(model.Transform, false);
            // The smaller z makes the badge nearer than the body, which shares its centre.
            badge.Transform.LocalPosition = new Vector3(0.5f, -0.5f, -1);
            badge.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1);

            var holder = new UiSceneHolder(model);
            holder.SetXY(100, 100);
            UiRoot.inst.AddChild(holder);

            host.Run();

            // A skipped entry would mean that the painter left out part of the list, so the count
            // is checked before the pixels.
            Assert.Equal(0, host.Renderer.Painter.Skipped);
            // The body covers UI x 110..190, y 105..145; the nearer badge covers its middle.
            PngFile.AssertNear(Red, PngFile.Pixel(path, (130, 115)));
            PngFile.AssertNear(Green, PngFile.Pixel(path, (170, 115)));
            PngFile.AssertNear(Blue, PngFile.Pixel(path, (130, 135)));
            PngFile.AssertNear(White, PngFile.Pixel(path, (170, 135)));
            foreach (var corner in new[] { (142, 121), (158, 121), (142, 129), (158, 129) })
            {
                PngFile.AssertNear(new Color(255, 0, 255, 255), PngFile.Pixel(path, corner));
            }

            // Each point is 5 pixels past the body, right of x 190 and below y 145.
            PngFile.AssertNear(Black, PngFile.Pixel(path, (195, 125)));
            PngFile.AssertNear(Black, PngFile.Pixel(path, (150, 150)));
        }
        finally
        {
        }
    }

    [Fact]
    public void The_nearer_of_two_meshes_shows_whatever_order_they_are_drawn_in_where_the_target_has_a_depth_buffer()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "depth-order.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 480, Height = 240, Frames = 3, ScreenshotPath = path });
            using var driver = UiStageDriver.Install(runtime);
            var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);
            // The main camera sees only its own rig; the other two are on the Entity and Effect
            // layers.
            camera.cullingMask = 1 << Layers.Default;

            // The near quad is drawn first (lower sorting order); the far one, drawn over it, must not cover it.
            Rig(Layers.Default, x: 0);
            var glass = SceneFixtures.Quad("Glass", new Material("Unlit/Transparent") { color = new Orvek.Engine.Mathematics.Color(1, 1, 1, 0.5f) }, new Vector3(-1.5f, 0, -2), Layers.Default);

            // The same pair seen into a texture with a depth buffer and into one without.
            var shownAt = new[] { 40, 260 };
            // Depth bits for the two textures: the first gets a depth buffer, the second none, and
            // that is the intended difference between the two renders.
            var depths = new[] { 16, 0 };
            for (var i = 0; i < 2; i++)
            {
                var layer = i == 0 ? Layers.Entity : Layers.Effect;
                // The rigs stand at x 100 and x 200, each on its own layer with a camera that
                // draws only that layer.
                Rig(layer, x: 100 * (i + 1));
                var eye = new SceneObject("Texture eye " + i);
                eye.Transform.Position = new Vector3(100 * (i + 1), 0, -10);
                var studio = eye.AddComponent<Camera>();
                studio.orthographic = true;
                studio.orthographicSize = 1;
                studio.clearFlags = CameraClearFlags.SolidColor;
                studio.backgroundColor = Orvek.Engine.Mathematics.Color.black;
                studio.cullingMask = 1 << layer;
                studio.targetTexture = new RenderTexture(64, 64, depths[i]);
                var loader = new UiContentLoader { texture = new UiTexture(studio.targetTexture) };
                loader.SetXY(shownAt[i], 160);
                loader.SetSize(64, 64);
                UiRoot.inst.AddChild(loader);
            }

            host.Run();

            int height = host.Window.Height;
            (int X, int Y) Pixel(float worldX, float worldY)
            {
                var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
                return ((int)s.x, height - 1 - (int)s.y);
            }

            // The near quad covers x -0.5..0.5 and the far one x -0.25..1.25. At 0 they overlap,
            // so depth decides; at 0.7 only the far one is present.
            PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(0f, 0f)));
            PngFile.AssertNear(Blue, PngFile.Pixel(path, Pixel(0.7f, 0f))); // the far quad where the near one is not
            PngFile.AssertNear(new Color(128, 128, 128, 255), PngFile.Pixel(path, Pixel(-1.5f, 0f))); // half-white glass over black
            // The middle of a 64 pixel loader shows the middle of its texture, which is the point
            // where that rig's two quads overlap.
            PngFile.AssertNear(Red, PngFile.Pixel(path, (40 + 32, 160 + 32)));
            PngFile.AssertNear(Blue, PngFile.Pixel(path, (260 + 32, 160 + 32))); // no depth buffer: the later draw covers
        }
        finally
        {
        }

        // Builds two overlapping quads around x, the red one at z 0 and the larger blue one a unit
        // farther away, with sorting orders that draw the blue one last. Only a depth test can
        // then keep red on top.
        static void Rig(int layer, float x)
        {
            var near = SceneFixtures.Quad("Near", new Material("Unlit/Color") { color = new Orvek.Engine.Mathematics.Color(1, 0, 0, 1) }, new Vector3(x, 0, 0), layer);
            near.GetComponent<MeshRenderer>()!.sortingOrder = 0;
            var far = SceneFixtures.Quad("Far", new Material("Unlit/Color") { color = new Orvek.Engine.Mathematics.Color(0, 0, 1, 1) }, new Vector3(x + 0.5f, 0, 1), layer);
            far.Transform.LocalScale = new Vector3(1.5f, 1, 1);
            // Same sorting order and far to near would draw it first; a later order draws it over the near one.
            far.GetComponent<MeshRenderer>()!.sortingOrder = 1;
        }
    }

    private sealed class AllocationMeter : Component
    {
        /// <summary>
        /// Stays null until frame 50, so a run that ends too early fails the comparison with zero
        /// instead of passing it.
        /// </summary>
        public long? Allocated;
        private long start;

        protected override void OnFrame()
        {
            // The first frames are left out so that one-time work such as growing buffers is not
            // counted. The difference then covers the 30 frames from 20 to 50, and only
            // allocations made on the thread that runs OnFrame.
            if (Time.FrameCount == 20) start = GC.GetAllocatedBytesForCurrentThread();
            if (Time.FrameCount == 50) Allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        }
    }

    [Fact]
    public void Drawing_cameras_and_quads_in_the_window_allocates_nothing_in_steady_frames()
    {
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        // The run must go past frame 50, where the meter takes its second reading.
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 320, Height = 180, Frames = 55 });
        var picture = GpuTextures.Upload(new ImageData(1, 1, [255, 255, 255, 255]));
        var material = new Material("Unlit/Texture") { mainTexture = picture };
        var studio = new RenderTexture(64, 64);
        for (int i = 0; i < 20; i++)
        {
            // Lays the quads out in rows of five at three depths with alternating sorting orders,
            // so sorting has real work to do: i = 7 gives (2, 1, 1) with order 1.
            SceneFixtures.Quad("q" + i, material, new Vector3(i % 5, i / 5, i % 3), Layers.Default).GetComponent<MeshRenderer>()!.sortingOrder = i % 2;
        }

        var screen = new SceneObject("screen").AddComponent<Camera>();
        screen.Transform!.Position = new Vector3(2, 2, -10);
        var texture = new SceneObject("texture").AddComponent<Camera>();
        texture.orthographic = true;
        // With this target set, the measured frames include drawing to a texture as well as to the
        // screen.
        texture.targetTexture = studio;
        // A running effect whose particle store has grown to what it needs.
        var sparks = new SceneObject("sparks").AddComponent<ParticleSystem>();
        sparks.SceneObject!.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
        sparks.startLifetime = 2f;
        sparks.emission!.rateOverTime = 30f;
        // Three seconds outlast the two second lifetime, so births and deaths already balance at
        // about 30 * 2 = 60 live particles before the run starts.
        sparks.Simulate(3f);
        var meter = new SceneObject("meter").AddComponent<AllocationMeter>();

        host.Run();

        Assert.Equal(0, meter.Allocated);
        // Zero allocation would prove little if the effect had died out, so particles must still
        // be alive at the end.
        Assert.True(sparks.particleCount > 0);
    }
}
