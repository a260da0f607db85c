/*
 * Checks how particles reach the screen, once in the world and once inside the UI, by reading
 * pixels of saved pictures. Both tests build their systems with Burst, which gives one motionless
 * particle at a known place, so the expected colours can be worked out by hand. The world test
 * drives time with a manual clock and lets Director choose the frames to capture, since the
 * interesting moments depend on the state of the effect. The UI test takes the host's own
 * screenshot of a particle that was simulated ahead of the run.
 */
using Orvek.Engine.Backend;
using Orvek.Engine.Content;
using Orvek.Engine.Core;
using Orvek.Engine.Effects;
using Orvek.Engine.Rendering;
using Orvek.Engine.Ui;
using Color = Raylib_cs.Color;
using EngineColor = Orvek.Engine.Mathematics.Color;
using Material = Orvek.Engine.Rendering.Material;
using Vector3 = Orvek.Engine.Mathematics.Vector3;

namespace Orvek.Window.Tests.Rendering;

[Collection("Window")]
public sealed class ParticleWindowTests
{
    [Fact]
    public void A_particle_burst_draws_textured_billboards_blended_over_the_scene_and_is_gone_after_its_lifetime()
    {
        string during = Path.Combine(AppContext.BaseDirectory, "screenshots", "particles-burst.png");
        string after = Path.Combine(AppContext.BaseDirectory, "screenshots", "particles-gone.png");
        // Old pictures are removed so that the checks can only read what this run captured.
        foreach (var path in new[] { during, after })
        {
            if (File.Exists(path)) File.Delete(path);
        }

        // A tenth of a second per frame, whatever the window's pace.
        var clock = new ManualClock();
        using var runtime = new EngineRuntime(new EngineOptions { Clock = clock, ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 320, Height = 240, Frames = 30 });
        // The 30 frames make up to 3 s, well beyond the burst's 1 s duration; Director ends the
        // run earlier when both pictures have been asked for.
        runtime.Loop.AddUpdateHook("test clock", () => clock.Advance(0.1));

        var camera = SceneFixtures.OrthographicMainCamera(EngineColor.black, orthographicSize: 2);
        var ground = SceneFixtures.Quad("Ground", new Material("Unlit/Color") { color = EngineColor.gray }, new Vector3(0, 0, 1), Layers.Default);
        // Reaches 2.5 units to each side and 1.5 up and down, so grey 128 lies behind all the
        // points checked.
        ground.Transform.LocalScale = new Vector3(5, 3, 1);

        // Left: half-transparent billboards of a red | green picture, so a mirrored or flipped one shows.
        var picture = GpuTextures.Upload(new ImageData(2, 1, [255, 0, 0, 255, 0, 255, 0, 255]));
        var alpha = Burst("Alpha", new Vector3(-1, 0, 0), new Material("Unlit/Texture") { mainTexture = picture }, ParticleBlendMode.Alpha);
        // Half of the picture over grey 128: a full channel becomes 0.5 x 255 + 0.5 x 128 = 191,
        // an empty one 64.
        alpha.startColor = new EngineColor(1, 1, 1, 0.5f);
        // In front of the picture's lower right: the billboard behind it does not show through.
        var blocker = SceneFixtures.Quad("Blocker", new Material("Unlit/Color") { color = EngineColor.black }, new Vector3(-0.75f, -0.3f, -1), Layers.Default);
        // Covers x -0.9 to -0.6 and y -0.45 to -0.15, which leaves the green check at y 0.25 free.
        blocker.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
        // Right: a blue glow added to the ground.
        var additive = Burst("Glow", new Vector3(1, 0, 0), new Material("Unlit/Texture"), ParticleBlendMode.Additive);
        // Adding 0.5 lifts the ground's blue from 128 to 255, while red and green stay at 128.
        additive.startColor = new EngineColor(0, 0, 0.5f, 1);

        var director = new SceneObject("Director").AddComponent<Director>();
        // The fields must be filled before the run, because OnLateFrame uses them without null
        // checks.
        director.Effect = alpha;
        director.Capture = path => host.Renderer.CaptureThisFrame(path);
        director.During = during;
        director.After = after;
        alpha.Play();
        additive.Play();

        host.Run();

        // Comes before the pictures are read: if the frame limit was reached first, one of them
        // may not exist, and this message tells why.
        Assert.True(director.Done, "the burst neither showed nor ended within the run");
        int height = host.Window.Height;
        (int X, int Y) Pixel(float worldX, float worldY)
        {
            var s = camera.WorldToScreenPoint(new Vector3(worldX, worldY, 0));
            return ((int)s.x, height - 1 - (int)s.y);
        }

        PngFile.AssertNear(new Color(191, 64, 64, 255), PngFile.Pixel(during, Pixel(-1.25f, 0.25f)));
        PngFile.AssertNear(new Color(64, 191, 64, 255), PngFile.Pixel(during, Pixel(-0.75f, 0.25f)));
        PngFile.AssertNear(new Color(0, 0, 0, 255), PngFile.Pixel(during, Pixel(-0.75f, -0.3f)));
        PngFile.AssertNear(new Color(128, 128, 255, 255), PngFile.Pixel(during, Pixel(1f, 0f)));
        PngFile.AssertNear(new Color(128, 128, 128, 255), PngFile.Pixel(during, Pixel(0f, 0f)));   // between the two
        PngFile.AssertNear(new Color(128, 128, 128, 255), PngFile.Pixel(during, Pixel(1.7f, 0f))); // beyond the glow's half unit

        // The blocker's spot is left out, since the blocker outlives the burst and stays black.
        foreach (var (x, y) in new[] { (-1.25f, 0.25f), (-0.75f, 0.25f), (1f, 0f) })
        {
            PngFile.AssertNear(new Color(128, 128, 128, 255), PngFile.Pixel(after, Pixel(x, y)));
        }
    }

    [Fact]
    public void A_ui_holder_draws_the_particles_of_its_target_at_the_targets_scale()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "screenshots", "particles-in-ui.png");
        if (File.Exists(path)) File.Delete(path);
        using var runtime = new EngineRuntime(new EngineOptions { ConfigFolder = Path.Combine(Path.GetTempPath(), "orvek-window-tests") });
        try
        {
            using var host = new DesktopHost(runtime, new DesktopRunOptions { Width = 320, Height = 240, Frames = 3, ScreenshotPath = path });
            // The test makes no camera of its own, so the black around the glow is set on the
            // renderer.
            host.Renderer.ClearColour = EngineColor.black;
            using var driver = UiStageDriver.Install(runtime);

            // A model scaled 40 times for the UI, with a half-unit glow one unit right of its origin.
            var model = new SceneObject("Model");
            model.Transform.LocalScale = new Vector3(40, 40, 40);
            var glow = Burst("Glow", Vector3.zero, new Material("Unlit/Texture"), ParticleBlendMode.Additive);
            // Passing false keeps the glow's local values, so the model's scale acts on both its
            // offset and its half-unit size.
            glow.Transform!.SetParent(model.Transform, false);
            glow.Transform.LocalPosition = new Vector3(1, 0, 0);
            glow.startSize = 0.5f;
            glow.startColor = new EngineColor(0, 1, 0, 1);
            // Steps the system forward in place of Play, so the particle exists before the first
            // frame; its size and colour are therefore set first.
            glow.Simulate(0.1f);
            var holder = new UiSceneHolder(model);
            holder.SetXY(100, 100);
            UiRoot.inst.AddChild(holder);

            host.Run();

            // Centred 40 UI units right of the holder, 20 across.
            PngFile.AssertNear(new Color(0, 255, 0, 255), PngFile.Pixel(path, (140, 100)));
            // This is 8 right of and 8 above the centre: inside a square of half width 10 but
            // outside a disc of that radius, so the corners must be filled too.
            PngFile.AssertNear(new Color(0, 255, 0, 255), PngFile.Pixel(path, (148, 92)));
            // The glow spans 130 to 150 across, so this is 3 pixels past its right edge and the
            // next check 10 before its left one.
            PngFile.AssertNear(new Color(0, 0, 0, 255), PngFile.Pixel(path, (153, 100)));
            PngFile.AssertNear(new Color(0, 0, 0, 255), PngFile.Pixel(path, (120, 100)));
        }
        finally
        {
        }
    }

    /// <summary>
    /// Builds a system that emits a single particle and does not repeat. It is returned without
    /// being played, so callers can still change size and colour before they call Play or Simulate.
    /// </summary>
    private static ParticleSystem Burst(string name, Vector3 at, Material material, ParticleBlendMode blend)
    {
        var holder = new SceneObject(name);
        holder.Transform.Position = at;
        var fx = holder.AddComponent<ParticleSystem>();
        fx.loop = false;
        fx.duration = 1f;
        fx.startLifetime = 0.5f;
        // With no speed and no shape radius the particle stays on its holder, so it covers half a
        // unit to each side of the given point.
        fx.startSpeed = 0f;
        fx.startSize = 1f;
        fx.shape = new ParticleShape { radius = 0f };
        fx.emission = new ParticleEmission { rateOverTime = 0f, bursts = [new ParticleBurst { count = 1 }] };
        var renderer = holder.AddComponent<ParticleSystemRenderer>();
        renderer.sharedMaterial = material;
        renderer.blendMode = blend;
        return fx;
    }

    /// <summary>Asks for a picture while the burst is a few frames old and another once it has ended, then quits.</summary>
    private sealed class Director : Component
    {
        public ParticleSystem? Effect;
        public Action<string>? Capture;
        public string During = "", After = "";
        public bool Done;
        /// <summary>
        /// Set with the first capture. It keeps the second branch from taking a system that has not
        /// started yet for one that has ended.
        /// </summary>
        private bool seen;

        protected override void OnLateFrame()
        {
            // The first picture falls between 0.2 s and the particle's end at 0.5 s, a gap of
            // several 0.1 s frames. The second waits for the system to stop, and Done stays false
            // if either moment is missed.
            if (!seen && Effect!.particleCount > 0 && Effect.time >= 0.2f)
            {
                seen = true;
                Capture!(During);
            }
            else if (seen && !Done && Effect!.isStopped)
            {
                Done = true;
                Capture!(After);
                // Asked for in the same frame as the second capture, whose file the test reads
                // afterwards, so the quit must still let this frame be drawn and saved.
                Runtime!.Application.Quit();
            }
        }
    }
}
