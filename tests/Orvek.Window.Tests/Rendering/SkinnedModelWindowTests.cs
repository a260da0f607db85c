/*
 * Checks skinned drawing by placing posed characters or hand-made meshes in a window, running a
 * few frames and reading pixels. Character makes heroes from a shared template whose animators
 * stand still, so a pose depends only on the clip time a test asks for. The tests cover poses and
 * fades, culling, equality with a baked mesh, draw order with and without depth, and afterimages.
 * The afterimage test alone needs moving time: Timeline opens the trails on set frames and
 * advances a manual clock, and HasGhost reads the draws of the last frame.
 */
using Orvek.Engine.Animation;
using Orvek.Engine.Backend;
using Orvek.Engine.Core;
using Orvek.Engine.Models;
using Orvek.Engine.Rendering;
using Orvek.Engine.Templates;
using Orvek.ModelMaker;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Orvek.Engine.Rendering.Material;
using Mesh = Orvek.Engine.Rendering.Mesh;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests.Rendering;

[Collection("Window")]
public sealed class SkinnedModelWindowTests
{
    private static readonly Color Red = new(255, 0, 0, 255);
    private static readonly Color Green = new(0, 255, 0, 255);
    private static readonly Color Black = new(0, 0, 0, 255);

    /// <summary>
    /// Speed 0 holds the clip time that Play or CrossFade sets, so real frame times cannot change a
    /// pose. The trail component sits on the child "Body", not on the root.
    /// </summary>
    private static readonly SceneTemplate Hero = TemplateReader.Read("""
        { "name": "hero", "model": "hero",
          "components": [ { "type": "Animator", "fields": { "speed": 0, "runtimeAnimatorController": ["stand", "wave", "left", "right"] } } ],
          "children": [ { "name": "Body", "components": [ { "type": "AboutVFXGhostTrail" } ] } ] }
        """, "hero");

    /// <summary>
    /// The resolver ignores the name it is asked for and hands out the given model, so one template
    /// serves the single-sided and double-sided variants alike.
    /// </summary>
    private static SceneObject Character(ModelAsset model, float x)
    {
        var hero = Hero.Instantiate(models: _ => model);
        hero.Transform.Position = new Vector3(x, 0, 0);
        return hero;
    }

    [Fact]
    public void A_skinned_model_draws_its_pose_the_same_at_equal_clip_times_otherwise_where_its_bones_move_and_a_cross_fade_half_way_between()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "skinned-poses.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 3, ScreenshotPath = path });
        var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);
        // Raised to look at the middle of the standing figures: the view covers y -0.8 to 3.2 and
        // about 3.55 units to each side.
        camera.Transform!.Position = new Vector3(0, 1.2f, -10);
        var model = GltfReader.Read(TestCharacter.Glb(), "hero");

        // The arm level at the start of "wave", raised straight up half way through it (twice, at the same time), and a fade from "left" to "right" half done.
        Character(model, -3f).GetComponent<Animator>()!.Play("wave", 0, 0f);
        Character(model, -0.8f).GetComponent<Animator>()!.Play("wave", 0, 0.5f);
        Character(model, 1.4f).GetComponent<Animator>()!.Play("wave", 0, 0.5f);
        var fading = Character(model, 3f).GetComponent<Animator>()!;
        fading.Play("left");
        // The last argument starts the one-unit fade at its middle, and the animator's speed of 0
        // keeps it there.
        fading.CrossFade("right", 1f, 0, 0f, 0.5f);

        host.Run();

        int height = host.Window.Height;
        (int X, int Y) Pixel(float worldX, float worldY)
        {
            var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
            return ((int)s.x, height - 1 - (int)s.y);
        }

        PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(-3f, 1f)));
        // An arm held level reaches this point, 0.8 out from the body; a raised one leaves it
        // black and shows at 2.4 up instead, as the checks for the second character expect.
        PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(-3f + 0.8f, 1.6f)));
        PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(-3f + 0.2f, 2.4f)));
        PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(-0.8f + 0.8f, 1.6f)));
        PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(-0.8f + 0.2f, 2.4f)));

        // Equal times, equal pixels: the second raised arm is the first one moved by 2.2 units.
        var shift = Pixel(1.4f, 0).X - Pixel(-0.8f, 0).X;
        // Exact equality is possible because 2.2 units at 90 pixels each make 198 whole pixels, so
        // both figures fall on the pixel grid in the same way. The grid of points covers body and
        // arm, background included.
        for (var x = -0.6f; x <= 1.4f; x += 0.1f)
        {
            for (var y = -0.2f; y <= 3f; y += 0.1f)
            {
                var at = Pixel(-0.8f + x, y);
                Assert.Equal(PngFile.Pixel(path, at), PngFile.Pixel(path, (at.X + shift, at.Y)));
            }
        }

        // "left" stands the body one unit to the left, "right" one to the right: half way it stands in the middle.
        PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(3f, 1f)));
        // The body would stand here if only "left" were applied; the check before it would be
        // black if only "right" were.
        PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(2f, 1f)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_single_sided_model_shows_only_the_faces_turned_to_the_camera_mirrored_or_not_and_a_double_sided_one_shows_both(bool orthographic)
    {
        // The two cases write different files, so one does not overwrite the other's picture.
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", $"skinned-sides-{(orthographic ? "ortho" : "perspective")}.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 2, ScreenshotPath = path });
        var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);
        camera.orthographic = orthographic;
        // Counts only for the perspective case: at 10 units, 30 degrees show about 2.7 units up
        // and down from the centre, so the four figures are in view there too.
        camera.fieldOfView = 30;
        camera.Transform!.Position = new Vector3(0, 1.2f, -10);
        var oneSided = GltfReader.Read(TestCharacter.Glb(doubleSided: false), "hero");
        var twoSided = GltfReader.Read(TestCharacter.Glb(doubleSided: true), "hero");

        // The flat character faces +z, away from the camera, unless turned round; a mirror turns the
        // winding of its triangles but not the way it faces.
        var turned = Orvek.Engine.Mathematics.Quaternion.Euler(0, 180, 0);
        Character(oneSided, -3f);
        Character(oneSided, -1f).Transform.Rotation = turned;
        var mirrored = Character(oneSided, 1f).Transform;
        (mirrored.Rotation, mirrored.LocalScale) = (turned, new Vector3(-1, 1, 1));
        Character(twoSided, 3f);

        host.Run();

        int height = host.Window.Height;
        (int X, int Y) Pixel(float worldX, float worldY)
        {
            var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
            return ((int)s.x, height - 1 - (int)s.y);
        }

        // The unturned single-sided figure shows its back and is culled; the double-sided one at x
        // 3 stands the same way round and must be seen.
        PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(-3f, 1f)));
        PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(-1f, 1f)));
        PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(1f, 1f)));
        PngFile.AssertNear(Red, PngFile.Pixel(path, Pixel(3f, 1f)));
    }

    /// <summary>
    /// Draws one strip twice, skinned on the left and as its own baked mesh on the right, and
    /// expects the same colours at the same local points. The two sizes send the pose down
    /// different drawing paths.
    /// </summary>
    [Theory]
    [InlineData(10, 20)]
    // More vertices than the gathered draws hold: the pose takes a GPU mesh of its own.
    [InlineData(100, 180)]
    public void A_skinned_mesh_draws_its_pose_picture_and_tint_as_its_baked_mesh_does_as_a_static_one(int columns, int rows)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", $"skinned-{columns}x{rows}.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 2, ScreenshotPath = path });
        var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);
        camera.Transform!.Position = new Vector3(0, 1, -10);

        // A strip 1 wide and 2 high of columns x rows squares: its lower half follows bone 0, its upper
        // half bone 1 at the middle, turned a quarter round so it reaches to the left; the picture is
        // red below and green above, and the tint halves red.
        var vertices = new List<Vector3>();
        var uvs = new List<Orvek.Engine.Mathematics.Vector2>();
        var weights = new List<BoneWeight>();
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= columns; c++)
            {
                float x = c / (float)columns, y = 2f * r / rows;
                vertices.Add(new Vector3(x, y, 0));
                uvs.Add(new Orvek.Engine.Mathematics.Vector2(x, y / 2f));
                // The row at exactly y 1 stays with bone 0. The squares just above it join the two
                // bones and are stretched when the upper half turns.
                weights.Add(new BoneWeight { boneIndex0 = y > 1f ? 1 : 0, weight0 = 1 });
            }
        }

        var triangles = new List<int>();
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                // Corners of one square: a and b below, d and e above. With 10 columns the first
                // square is 0, 1, 11, 12. The order a, d, e runs clockwise as seen from the camera
                // at negative z, so the front faces it.
                int a = r * (columns + 1) + c, b = a + 1, d = a + columns + 1, e = d + 1;
                triangles.AddRange([a, d, e, a, e, b]);
            }
        }

        var strip = new Mesh { vertices = [.. vertices], uv = [.. uvs], triangles = [.. triangles], boneWeights = [.. weights] };
        // A bind pose takes a vertex from mesh space into its bone's space. The upper bone rests
        // one unit up, hence the shift by -1; without it the upper half would turn about the wrong
        // point.
        strip.bindposes = [Orvek.Engine.Mathematics.Matrix4x4.identity, Orvek.Engine.Mathematics.Matrix4x4.TRS(new Vector3(0, -1, 0), Orvek.Engine.Mathematics.Quaternion.identity, Vector3.one)];
        // Keeps the test data honest: 11 x 21 = 231 vertices must fit the batch and 101 x 181 =
        // 18281 must not. If the capacity changes so that one no longer does, this fails and new
        // sizes are needed.
        Assert.Equal(columns > 50, strip.vertexCount > SkinBatch.VertexCapacity);
        // The first row is the picture's top, green, and the second its bottom, red. The checks at
        // heights 0.5 and 1.5 read v 0.25 and 0.75, the middles of the two texels, where filtering
        // mixes nothing in.
        var picture = GpuTextures.Upload(new Orvek.Engine.Content.ImageData(1, 2, [0, 255, 0, 255, 255, 0, 0, 255]));
        var material = new Material(Renderer.DefaultShader) { mainTexture = picture, color = new Orvek.Engine.Mathematics.Color(0.5f, 1, 1, 1) };

        var skinned = new SceneObject("skinned");
        skinned.Transform.Position = new Vector3(-2, 0, 0);
        var lower = new SceneObject("lower").Transform;
        lower.SetParent(skinned.Transform, false);
        var upper = new SceneObject("upper").Transform;
        upper.SetParent(lower, false);
        upper.LocalPosition = new Vector3(0, 1, 0);
        // The quarter turn about (0, 1) takes a strip point (x, y) with y above 1 to (1 - y, 1 +
        // x), so (0.5, 1.5) lands at (-0.5, 1.5).
        upper.LocalRotation = Orvek.Engine.Mathematics.Quaternion.Euler(0, 0, 90);
        var skin = skinned.AddComponent<SkinnedMeshRenderer>();
        (skin.sharedMesh, skin.bones, skin.sharedMaterial) = (strip, [lower, upper], material);

        var baked = new Mesh();
        // Bakes the pose the bones have now. They must be set before this and left alone
        // afterwards, or the two pictures would differ.
        skin.BakeMesh(baked);
        var still = new SceneObject("baked");
        still.Transform.Position = new Vector3(1.5f, 0, 0);
        still.AddComponent<MeshFilter>().sharedMesh = baked;
        still.AddComponent<MeshRenderer>().sharedMaterial = material;

        host.Run();

        int height = host.Window.Height;
        // Local points are offset by each object's own x, so both copies pass through the same
        // three checks.
        foreach (var x in new[] { -2f, 1.5f })
        {
            (int X, int Y) Pixel(float localX, float localY)
            {
                var s = camera.WorldToScreenPoint(new Vector3(x + localX, localY, 0));
                return ((int)s.x, height - 1 - (int)s.y);
            }

            // The lower half is red, which the tint halves to 128; the green above keeps its full
            // value, since the tint leaves that channel at 1.
            PngFile.AssertNear(new Color(128, 0, 0, 255), PngFile.Pixel(path, Pixel(0.5f, 0.5f)));
            PngFile.AssertNear(Green, PngFile.Pixel(path, Pixel(-0.5f, 1.5f)));
            // The unbent strip would cover this point. It also lies outside the stretched squares,
            // whose outer edge runs from (1, 1) to about (0, 2).
            PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(0.8f, 1.8f)));
        }
    }

    private sealed class Timeline : Component
    {
        /// <summary>
        /// Filled in by the test before the run starts, as OnLateFrame uses it without a check.
        /// </summary>
        public ManualClock Clock = null!;
        /// <summary>
        /// Open is the frame number, counted from 1, on which that trail is switched on.
        /// </summary>
        public (AboutVFXGhostTrail Trail, int Open)[] Trails = [];
        private int frame;

        protected override void OnFrame()
        {
            frame++;
            foreach (var (trail, open) in Trails)
            {
                // Opening and looking for a ghost happen in the same pass, but HasGhost sees the
                // previous frame's draws, so a new ghost is noticed one frame after it was first
                // drawn. That is 0.125 s, less than the trails' interval of 0.25 s, so closing the
                // trail then comes before a second ghost is due.
                if (frame == open) trail.openGhostTrail = true;
                if (trail.openGhostTrail && HasGhost(trail))
                {
                    // One ghost each; the live model steps out of the picture so the ghost is seen alone.
                    trail.openGhostTrail = false;
                    trail.Transform!.Root.Position += new Vector3(0, 20, 0);
                }
            }
        }

        /// <summary>
        /// Time moves only after the frame's OnFrame calls. A step of 0.125 is exact in binary, so
        /// four steps make exactly 0.5 s and the timings below fall on whole frames.
        /// </summary>
        protected override void OnLateFrame() => Clock.Advance(0.125);
    }

    /// <summary>Whether the last frame drew a ghost in <paramref name="trail"/>'s column (the models stand side by side and only step up).</summary>
    private static bool HasGhost(AboutVFXGhostTrail trail) =>
        MeshDraws.Current.LastFrame.Any(d => MathF.Abs(d.Matrix.MultiplyPoint3x4(Vector3.zero).x - trail.Transform!.Position.x) < 0.01f);

    [Fact]
    public void Skinned_poses_of_different_tints_draw_in_queue_order_where_no_depth_buffer_decides_and_behind_nearer_ones_where_one_does()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "skinned-order.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 480, Height = 240, Frames = 3, ScreenshotPath = path });
        using var driver = Orvek.Engine.Ui.UiStageDriver.Install(runtime);
        var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);
        // Each camera sees only its own layer, so the trio at x 100 stays out of the window's
        // direct view.
        camera.cullingMask = 1 << Layers.Default;

        // The same three squares on the screen and, far off, into a texture without a depth buffer:
        // a red one nearest, a wider green one behind it drawn after it, and a second red one
        // farthest drawn last. The two red ones share a look, so they could share a draw.
        Trio(Layers.Default, x: 0);
        Trio(Layers.Entity, x: 100);
        var eye = new SceneObject("Texture eye");
        eye.Transform.Position = new Vector3(100, 0, -10);
        var studio = eye.AddComponent<Camera>();
        (studio.orthographic, studio.orthographicSize, studio.clearFlags) = (true, 1, CameraClearFlags.SolidColor);
        studio.backgroundColor = Orvek.Engine.Mathematics.Color.black;
        studio.cullingMask = 1 << Layers.Entity;
        // The third argument, 0, asks for no depth bits, which leaves the order of the draws to
        // decide what covers what.
        studio.targetTexture = new RenderTexture(64, 64, 0);
        var loader = new Orvek.Engine.Ui.UiContentLoader { texture = new Orvek.Engine.Ui.UiTexture(studio.targetTexture) };
        loader.SetXY(300, 150);
        loader.SetSize(64, 64);
        Orvek.Engine.Ui.UiRoot.inst.AddChild(loader);

        host.Run();

        int height = host.Window.Height;
        var s = camera.WorldToScreenPoint(new Vector3(0, 0, 0));
        // With a depth buffer the first square drawn stays on top, although the green one comes
        // later and crosses the same spot.
        PngFile.AssertNear(Red, PngFile.Pixel(path, ((int)s.x, height - 1 - (int)s.y))); // the nearest covers
        s = camera.WorldToScreenPoint(new Vector3(0.7f, 0, 0));
        PngFile.AssertNear(Green, PngFile.Pixel(path, ((int)s.x, height - 1 - (int)s.y)));
        // The far red square drawn last lies over the green one here. Were it merged into the near
        // one's earlier draw, green would cover this point.
        PngFile.AssertNear(Red, PngFile.Pixel(path, (300 + 32, 150 + 32))); // the last drawn covers
        // One unit is 32 pixels in the texture, so 28 right of its middle is 0.875 units: past the
        // red squares' edges at 0.5 and 0.25, but inside the green one's at 1.
        PngFile.AssertNear(Green, PngFile.Pixel(path, (300 + 60, 150 + 32)));

        static void Trio(int layer, float x)
        {
            Square("near", layer, new Vector3(x, 0, 0), 1f, new Orvek.Engine.Mathematics.Color(1, 0, 0, 1), order: 0);
            // Shifted and widened so that it runs from -0.5 to 1 and sticks out to the right of
            // both red squares.
            Square("middle", layer, new Vector3(x + 0.25f, 0, 1), 1.5f, new Orvek.Engine.Mathematics.Color(0, 1, 0, 1), order: 1);
            Square("far", layer, new Vector3(x, 0, 2), 0.5f, new Orvek.Engine.Mathematics.Color(1, 0, 0, 1), order: 2);
        }

        static void Square(string name, int layer, Vector3 at, float width, Orvek.Engine.Mathematics.Color tint, int order)
        {
            var square = new Mesh
            {
                vertices = [new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0)],
                uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
                triangles = [0, 2, 1, 0, 3, 2],
                boneWeights = [.. Enumerable.Repeat(new BoneWeight { boneIndex0 = 0, weight0 = 1 }, 4)],
                bindposes = [Orvek.Engine.Mathematics.Matrix4x4.identity],
            };
            var owner = new SceneObject(name) { Layer = layer };
            owner.Transform.Position = at;
            var bone = new SceneObject(name + " bone").Transform;
            bone.SetParent(owner.Transform, false);
            // The width comes from the bone and not from the vertices, so a square has its right
            // size only if its own pose is applied.
            bone.LocalScale = new Vector3(width, 1, 1);
            var skin = owner.AddComponent<SkinnedMeshRenderer>();
            (skin.sharedMesh, skin.bones, skin.sharedMaterial) = (square, [bone], new Material("Unlit/Color") { color = tint });
            skin.sortingOrder = order;
        }
    }

    /// <summary>
    /// Opens three trails at different frames so that one picture shows a ghost standing, one half
    /// faded and one expired.
    /// </summary>
    [Fact]
    public void Afterimage_ghosts_stand_then_fade_by_their_timings_and_are_gone_after_them()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "ghost-trail.png");
        if (File.Exists(path)) File.Delete(path);
        var clock = new ManualClock();
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests"), Clock = clock });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 640, Height = 360, Frames = 12, ScreenshotPath = path });
        var camera = SceneFixtures.OrthographicMainCamera(Orvek.Engine.Mathematics.Color.black, orthographicSize: 2);
        camera.Transform!.Position = new Vector3(0, 1.2f, -10);
        var model = GltfReader.Read(TestCharacter.Glb(), "hero");
        // Magenta differs from the model's red and green, so a ghost cannot be taken for the live
        // figure. The three trails share this material, yet the picture expects different
        // opacities from them at the same time.
        var ghost = new Material("Custom/Ghost") { renderQueue = 3000, color = new Orvek.Engine.Mathematics.Color(1, 0, 1, 1) };
        ghost.SetFloat(MeshDraws.OpacityProperty, 1f);
        var trails = new[] { -2.5f, 0f, 2.5f }.Select(x =>
        {
            // In frames of 0.125 s, a ghost stands for 4 and fades over 2. One made in frame 7
            // begins to fade at 11 and is half gone at 12; one made in frame 5 ends at 11.
            var trail = Character(model, x).GetComponentInChildren<AboutVFXGhostTrail>()!;
            (trail.ghostMaterial, trail.intervalTime, trail.lifeTime, trail.fadeTime) = (ghost, 0.25f, 0.5f, 0.25f);
            return trail;
        }).ToArray();

        // Each ghost is made the frame after its trail opens; by the last frame (12) the first has stood
        // two frames, the second has faded half way (its fade began after 0.5 s) and the third is gone.
        var timeline = new SceneObject("timeline").AddComponent<Timeline>();
        (timeline.Trails, timeline.Clock) = ([(trails[0], 9), (trails[1], 6), (trails[2], 4)], clock);

        host.Run();

        int height = host.Window.Height;
        (int X, int Y) Pixel(float worldX, float worldY)
        {
            var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
            return ((int)s.x, height - 1 - (int)s.y);
        }

        PngFile.AssertNear(new Color(255, 0, 255, 255), PngFile.Pixel(path, Pixel(-2.5f, 1f)));
        PngFile.AssertNear(new Color(128, 0, 128, 255), PngFile.Pixel(path, Pixel(0f, 1f)));
        PngFile.AssertNear(new Color(128, 0, 128, 255), PngFile.Pixel(path, Pixel(0.7f, 1.6f))); // the arm fades with the body
        PngFile.AssertNear(Black, PngFile.Pixel(path, Pixel(2.5f, 1f)));
        // The live model has stepped away as well, so black alone could hide a draw that is merely
        // invisible; this shows that none was issued in the last frame.
        Assert.False(HasGhost(trails[2]));
    }
}
