/*
 * Checks full-screen effects and immediate mesh draws by rendering a small fixed scene and reading
 * pixels of the picture. Shoot does the common work: it opens the window, places a red and a green
 * quad, applies the effects its caller adds to a profile, runs three frames and returns the
 * picture's path. The runtime and window are gone by then, so the tests use fixed pixel positions
 * for a 640 x 360 picture.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Orvek.Engine.Mathematics.Color;
using Material = Orvek.Engine.Rendering.Material;
using Mesh = Orvek.Engine.Rendering.Mesh;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests.Rendering;

[Collection("Window")]
public sealed class ScreenEffectWindowTests
{
    [Fact]
    public void Grey_scale_turns_coloured_quads_grey_and_the_glare_tints_the_edges_and_leaves_the_centre()
    {
        // Red left of the centre, green right, on black.
        var grey = Shoot("effect-grayscale.png", profile => profile.AddSettings<GrayScale>().blend.Override(1f));
        var (red, green) = (PngFile.Pixel(grey, (220, 180)), PngFile.Pixel(grey, (420, 180)));
        // Red and green weigh differently in the result: 0.299 and 0.587 of 255 are 76 and 150. A
        // plain average would give 85 for both.
        AssertGrey(red, 76);
        AssertGrey(green, 150);
        AssertGrey(PngFile.Pixel(grey, (20, 20)), 0);

        var glare = Shoot("effect-glare.png", profile => profile.AddSettings<ScreenGlare>());
        PngFile.AssertNear(new Color(255, 0, 0, 255), PngFile.Pixel(glare, (300, 170))); // inside the untouched range round the centre
        var corner = PngFile.Pixel(glare, (4, 4));
        // Over black the tint shows by itself: green and blue nearly equal, with hardly any red.
        Assert.True(corner.R < 30 && corner.G > 120 && Math.Abs(corner.G - corner.B) < 12, $"corner {corner}");
        var edge = PngFile.Pixel(glare, (320, 356)); // the black below the quads, half-way out: a weaker tint
        Assert.True(edge.G > 20 && edge.G < corner.G, $"edge {edge}");
    }

    /// <summary>Asks for one immediate draw of a white half-opaque quad every frame.</summary>
    private sealed class HalfOpaqueQuad : Component
    {
        private readonly Material material = new("Ghost") { color = EngineColor.white };

        protected override void OnLateFrame()
        {
            // Half of white over the black background gives the 128 the test expects.
            material.SetFloat(MeshDraws.OpacityProperty, 0.5f);
            var at = Orvek.Engine.Mathematics.Matrix4x4.TRS(new Vector3(0, -1.2f, 0), Orvek.Engine.Mathematics.Quaternion.identity, new Vector3(1, 0.5f, 1));
            MeshDraws.DrawMesh(Mesh.Quad, at, material, SceneObject!.Layer);
        }
    }

    [Fact]
    public void An_immediate_draw_shows_for_its_frame_with_its_opacity()
    {
        var path = Shoot("immediate-draw.png", _ => { }, eye => eye.AddComponent<HalfOpaqueQuad>());

        AssertGrey(PngFile.Pixel(path, (320, 180 + 108)), 128); // world (0, -1.2): 90 pixels a unit below the centre
        // A point on the opaque red quad, which the half opacity of the other draw must not touch.
        PngFile.AssertNear(new Color(255, 0, 0, 255), PngFile.Pixel(path, (220, 150)));
    }

    /// <summary>
    /// The camera's object is handed to addToCamera before the run, so a component added there
    /// takes part from the start. An effects callback that adds nothing leaves the scene plain.
    /// </summary>
    private static string Shoot(string name, Action<ScreenEffectProfile> effects, Action<SceneObject>? addToCamera = null)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 3, ScreenshotPath = path });

        var camera = SceneFixtures.OrthographicMainCamera(EngineColor.black, orthographicSize: 2);
        var eye = camera.SceneObject!;
        eye.AddComponent<ScreenEffectLayer>();
        addToCamera?.Invoke(eye);

        Quad(new EngineColor(1, 0, 0, 1), -0.6f);
        Quad(new EngineColor(0, 1, 0, 1), 0.6f);
        var profile = new ScreenEffectProfile();
        effects(profile);
        new SceneObject("Volume").AddComponent<ScreenEffectVolume>().sharedProfile = profile;

        host.Run();
        // Fails with the path here, before a caller tries to read a picture that was not written.
        Assert.True(File.Exists(path), path);
        return path;
    }

    /// <summary>
    /// At 90 pixels a unit, the two quads cover columns 212 to 320 and 320 to 428, in rows 99 to
    /// 207, and meet at the centre column.
    /// </summary>
    private static void Quad(EngineColor colour, float x)
    {
        var quad = new SceneObject("Quad");
        quad.Transform.Position = new Vector3(x, 0.3f, 0);
        quad.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        quad.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad;
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit/Color") { color = colour };
    }

    /// <summary>
    /// The channels may differ by 3 from one another, which tells grey from a faint tint, and the
    /// level by 12, which leaves room for rounding.
    /// </summary>
    private static void AssertGrey(Color c, int level) =>
        Assert.True(Math.Abs(c.R - c.G) <= 3 && Math.Abs(c.G - c.B) <= 3 && Math.Abs(c.R - level) <= 12, $"expected grey {level}, got {c}");
}
