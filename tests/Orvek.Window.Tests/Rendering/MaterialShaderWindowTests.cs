/*
 * Renders a few frames in a real window, saves a picture and checks single pixels of it, to show
 * that shaders parsed from source text are found by a material's name and take their values by
 * uniform name. The two sources are registered first; then a scene quad draws with one, and
 * GhostDraw issues a draw with the other in its late frame. After the run, world points are turned
 * into picture pixels through the same camera that drew them. Dispose unloads the content shaders
 * once the test is over.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Color = Raylib_cs.Color;
using EngineColor = Orvek.Engine.Mathematics.Color;
using Material = Orvek.Engine.Rendering.Material;
using Mesh = Orvek.Engine.Rendering.Mesh;
using Vector3 = Orvek.Engine.Mathematics.Vector3;
using Vector4 = Orvek.Engine.Mathematics.Vector4;

namespace Orvek.Window.Tests.Rendering;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because raylib holds a
/// single window per process.
/// </summary>
[Collection("Window")]
public sealed class MaterialShaderWindowTests : IDisposable
{
    // Both stages given, so the names the engine's vertices arrive under are checked too.
    private const string Gauge = """
        #pragma shader "Test/Gauge"
        #pragma vertex
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        #pragma fragment
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _Fill;
        uniform vec4 _BaseColor;
        uniform vec3 _Dim;
        uniform sampler2D _Back;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragTexCoord.x < _Fill ? _BaseColor * fragColor : vec4(texture(_Back, fragTexCoord).rgb * _Dim, 1.0);
        }
        """;

    private const string Ghost = """
        #pragma shader "Test/Ghost"
        #version 330
        in vec4 fragColor;
        uniform float _Opacity;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * _Opacity); }
        """;

    /// <summary>
    /// xUnit calls this after the test method has returned, when its using locals, the host and
    /// then the runtime, are already disposed.
    /// </summary>
    public void Dispose() => ContentShaders.Unload();

    [Fact]
    public void Materials_draw_through_the_shader_their_name_finds_with_their_values_by_name()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "material-shader.png");
        // A picture left by an earlier run must not satisfy the checks below.
        if (File.Exists(path)) File.Delete(path);
        // Registered before either material is made; the second one is created with GhostDraw's
        // field.
        Shader.UseContentShaders([ShaderFile.Parse(Gauge, "gauge.shader"), ShaderFile.Parse(Ghost, "ghost.shader")]);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 320, Height = 240, Frames = 3, ScreenshotPath = path });
        var camera = SceneFixtures.OrthographicMainCamera(EngineColor.black, orthographicSize: 2);

        var gauge = new Material("Test/Gauge");
        gauge.SetFloat("_Fill", 0.25f);
        gauge.SetColor("_BaseColor", new EngineColor(0, 0, 1, 1));
        // The uniform is a vec3, so the fourth component has no effect. The white 1 x 1 picture
        // makes the unfilled part exactly this colour: 255, 128, 0.
        gauge.SetVector("_Dim", new Vector4(1, 0.5f, 0, 0));
        gauge.SetTexture("_Back", GpuTextures.Upload(new ImageData(1, 1, [255, 255, 255, 255])));
        var bar = SceneFixtures.Quad("Gauge", gauge, new Vector3(0, 0.8f, 0), Layers.Default);
        // The bar now runs from x -1.5 to 1.5, so a fill of 0.25 ends at x -0.75: the check at
        // -1.2 is filled, the one at 0.5 is not.
        bar.Transform.LocalScale = new Vector3(3, 1, 1);
        camera.SceneObject!.AddComponent<GhostDraw>();

        host.Run();

        int height = host.Window.Height;
        (int X, int Y) Pixel(float worldX, float worldY)
        {
            var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
            // Screen y counts up from the bottom, picture rows down from the top: world y 0.8 is
            // 168 up in a 240 high window, hence row 71.
            return ((int)s.x, height - 1 - (int)s.y);
        }

        PngFile.AssertNear(new Color(0, 0, 255, 255), PngFile.Pixel(path, Pixel(-1.2f, 0.8f)));  // the filled quarter
        PngFile.AssertNear(new Color(255, 128, 0, 255), PngFile.Pixel(path, Pixel(0.5f, 0.8f)));  // the rest
        PngFile.AssertNear(new Color(128, 128, 128, 255), PngFile.Pixel(path, Pixel(0f, -1f)));  // faded once, by its own shader
        // The bar's top edge is at y 1.3, so this is bare background.
        PngFile.AssertNear(new Color(0, 0, 0, 255), PngFile.Pixel(path, Pixel(0f, 1.5f)));
    }

    /// <summary>An afterimage-like immediate draw: a white quad whose material is half faded.</summary>
    private sealed class GhostDraw : Component
    {
        private readonly Material material = new("Test/Ghost");

        protected override void OnLateFrame()
        {
            // Half of white over black is 128; a fade applied twice would leave 64.
            material.SetFloat(MeshDraws.OpacityProperty, 0.5f);
            var at = Orvek.Engine.Mathematics.Matrix4x4.TRS(new Vector3(0, -1, 0), Orvek.Engine.Mathematics.Quaternion.identity, Vector3.one);
            MeshDraws.DrawMesh(Mesh.Quad, at, material, SceneObject!.Layer);
        }
    }
}
