using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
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
        UiToolkit.Reset();
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 4, ScreenshotPath = path });
            using var driver = UiStageDriver.Install(runtime);

            // Four texels, one per quadrant, so a flipped or mirrored picture shows.
            var picture = GpuTextures.Upload(new ImageData(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));
            var shared = new Material("Unlit/Texture") { mainTexture = picture };

            var eye = new SceneObject("Main Camera") { Tag = SceneObject.MainCameraTag };
            eye.Transform.Position = new Vector3(0, 0, -10);
            var camera = eye.AddComponent<Camera>();
            camera.orthographic = true;
            camera.orthographicSize = 2;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Orvek.Engine.Mathematics.Color.black;
            camera.cullingMask = ~(1 << Layers.Entity);

            var quad = Quad("Quad", shared, new Vector3(1, 0.5f, 0), Layers.Default);
            quad.Transform.LocalScale = new Vector3(2, 1, 1);

            // Nearer, so drawn over the textured one; tinted and untextured.
            var tinted = Quad("Tinted", new Material("Unlit/Color") { color = new Orvek.Engine.Mathematics.Color(1, 0, 1, 1) }, new Vector3(2, 1, -1), Layers.Default);
            tinted.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

            // A second rig far away draws only the Entity layer into a texture that a UI loader shows.
            var studioQuad = Quad("Studio quad", shared, new Vector3(100, 0, 0), Layers.Entity);
            studioQuad.Transform.LocalScale = new Vector3(2, 1, 1);
            var studioEye = new SceneObject("Studio camera");
            studioEye.Transform.Position = new Vector3(100, 0, -5);
            var studio = studioEye.AddComponent<Camera>();
            studio.orthographic = true;
            studio.orthographicSize = 1;
            studio.clearFlags = CameraClearFlags.SolidColor;
            studio.backgroundColor = Orvek.Engine.Mathematics.Color.clear;
            studio.cullingMask = 1 << Layers.Entity;
            studio.targetTexture = new RenderTexture(256, 128);

            var loader = new GLoader { texture = new UiTexture(studio.targetTexture) };
            loader.SetXY(360, 200);
            loader.SetSize(256, 128);
            GRoot.inst.AddChild(loader);

            Assert.Same(camera, Camera.main);
            host.Run();

            Assert.Equal(2f, studio.aspect);
            int height = host.Window.Height; // the quit at the end destroyed the scene; the camera's math still reads its last pose
            (int X, int Y) Pixel(float worldX, float worldY)
            {
                var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
                return ((int)s.x, height - 1 - (int)s.y); // the screenshot's rows run top-down
            }

            // The quad spans world x 0..2, y 0..1; sample the middle of each quadrant and just outside.
            AssertNear(Red, At(path, Pixel(0.5f, 0.75f)));
            AssertNear(Green, At(path, Pixel(1.5f, 0.75f)));
            AssertNear(Blue, At(path, Pixel(0.5f, 0.25f)));
            AssertNear(White, At(path, Pixel(1.5f, 0.25f)));
            AssertNear(new Color(255, 0, 255, 255), At(path, Pixel(1.9f, 0.9f)));
            AssertNear(new Color(255, 0, 255, 255), At(path, Pixel(2.1f, 1.1f)));
            AssertNear(Black, At(path, Pixel(-0.1f, 0.5f)));
            AssertNear(Black, At(path, Pixel(1f, 1.1f)));

            // In the texture the quad fills the middle half each way: loader pixels 64..192 by 32..96.
            AssertNear(Red, At(path, (360 + 96, 200 + 48)));
            AssertNear(Green, At(path, (360 + 160, 200 + 48)));
            AssertNear(Blue, At(path, (360 + 96, 200 + 80)));
            AssertNear(White, At(path, (360 + 160, 200 + 80)));
            AssertNear(Black, At(path, (360 + 20, 200 + 64))); // cleared to transparent, the screen shows through
        }
        finally
        {
            UiToolkit.Reset();
        }
    }

    private static SceneObject Quad(string name, Material material, Vector3 position, int layer)
    {
        var quad = new SceneObject(name) { Layer = layer };
        quad.Transform.Position = position;
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        quad.AddComponent<MeshRenderer>().sharedMaterial = material;
        return quad;
    }

    /// <summary>Filtering and the software rasteriser may move a channel by a few steps.</summary>
    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B) <= 24,
            $"expected {expected}, got {actual}");

    private static Color At(string path, (int X, int Y) pixel)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            var c = Raylib.GetImageColor(image, pixel.X, pixel.Y);
            return new Color(c.R, c.G, c.B, (byte)255);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
