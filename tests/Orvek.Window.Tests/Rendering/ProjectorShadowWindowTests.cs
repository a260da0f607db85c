/*
 * Checks that a projector and a shadow camera on one rig darken the ground where a caster's shadow
 * should fall, and nowhere else that is sampled. The rig looks slantwise past a red quad, so the
 * shadow lands beside the quad in the main camera's straight view and both can be read from one
 * picture. The rig is wired while inactive and switched on last. Points around the shadow are
 * sampled as well, to catch a flipped or misplaced projection.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Physics;
using Orvek.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Orvek.Engine.Rendering.Material;
using Mesh = Orvek.Engine.Rendering.Mesh;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests.Rendering;

[Collection("Window")]
public sealed class ProjectorShadowWindowTests
{
    private static readonly Color Red = new(255, 0, 0, 255);
    private static readonly Color White = new(255, 255, 255, 255);
    /// <summary>
    /// White ground darkened by the projector's 0.5 grey: 0.5 x 255 is 128.
    /// </summary>
    private static readonly Color Shade = new(128, 128, 128, 255);

    [Fact]
    public void The_rig_throws_a_quads_shadow_onto_the_ground_behind_it_along_the_rigs_view()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "projector-shadow.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 320, Height = 240, Frames = 3, ScreenshotPath = path });

        var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);

        var ground = SceneFixtures.Quad("Ground", new Material("Unlit/Color"), new Vector3(0, 0, 5), Layers.Default);
        // Larger than the view of about 5.3 x 4 units, so the points outside the shadow show white
        // ground and not the black background.
        ground.Transform.LocalScale = new Vector3(8, 6, 1);

        // The caster: a red quad one unit across at the origin, an entity with a collider and a caster list.
        var entities = new SceneObject("Entities");
        var body = SceneFixtures.Quad("Body", new Material("Unlit/Color") { color = new Orvek.Engine.Mathematics.Color(1, 0, 0, 1) }, Vector3.zero, Layers.Entity);
        body.Transform.SetParent(entities.Transform, true);
        body.AddComponent<BoxCollider>();
        body.AddComponent<ShadowCaster>().RenderList = [body.GetComponent<MeshRenderer>()];

        // The rig looks at the caster along (0.2, 0.2, 1), so the shadow lands one unit right and up on the ground at z 5.
        var rig = new SceneObject("Shadow rig");
        // Held inactive until its fields and the shadow's root are set; the matching
        // SetActive(true) has to stay last.
        rig.SetActive(false);
        var along = new Vector3(0.2f, 0.2f, 1f).normalized;
        // Ten units back along the view puts the ground about 15 units away, inside the clip range
        // of 0.1 to 50.
        rig.Transform.Position = along * -10f;
        rig.Transform.LookAt(Vector3.zero);
        var projector = rig.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 2;
        projector.nearClipPlane = 0.1f;
        projector.farClipPlane = 50;
        // A bit mask, not a layer number: it keeps the projector off the Entity layer, where the
        // caster itself stands.
        projector.ignoreLayers = 1 << Layers.Entity;
        projector.material = new Material("Projector/Shadow") { color = new Orvek.Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 1) };
        var shadowCamera = rig.AddComponent<Camera>();
        // Matches the projector's size on the same object, so the area this camera sees is the
        // area the projector throws onto.
        shadowCamera.orthographicSize = 2;
        var shadow = rig.AddComponent<ProjectorShadow>();
        shadow.renderTexWidth = 256;
        shadow.renderTexHeight = 256;
        shadow.projector = projector;
        shadow.shadowCamera = shadowCamera;
        shadow.shadowCaster = new Material("Shadow/Caster");
        shadow.EnableShadow(true, entities.Transform);
        rig.SetActive(true);

        host.Run();

        int height = host.Window.Height;
        (int X, int Y) Pixel(float worldX, float worldY)
        {
            // The ground's depth serves for the caster too, since a straight orthographic view
            // gives the same pixel at any z.
            var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 5));
            return ((int)s.x, height - 1 - (int)s.y);
        }

        PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(0, 0)));              // the caster itself is left alone
        PngFile.AssertNear(Shade, PngFile.Pixel(path, Pixel(1.1f, 1.1f)));      // its shadow, right and up
        PngFile.AssertNear(Shade, PngFile.Pixel(path, Pixel(0.7f, 1.3f)));
        PngFile.AssertNear(White, PngFile.Pixel(path, Pixel(1.1f, -1.1f)));     // a mirrored texture would darken here
        // Dark here would mean a left to right mirror, where the check before it catches a top to
        // bottom one.
        PngFile.AssertNear(White, PngFile.Pixel(path, Pixel(-1.1f, 1.1f)));
        // The shadow spans 0.5 to 1.5 both ways, so this lies past its right edge.
        PngFile.AssertNear(White, PngFile.Pixel(path, Pixel(1.8f, 1.1f)));
        PngFile.AssertNear(White, PngFile.Pixel(path, Pixel(-1.5f, -1.5f)));
    }
}
