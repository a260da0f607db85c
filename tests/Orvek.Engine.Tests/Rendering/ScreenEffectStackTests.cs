/*
 * Checks the path of a screen effect from the settings in a volume's profile to the blits a frame
 * hands to the graphics device. Volumes supply settings, an enabled ScreenEffectLayer on a camera
 * that draws to the screen lets them apply, and the effect's renderer turns the resulting values
 * into a blit. The fixture installs a Device that writes down what it is told to draw, so tests
 * can check order as well as values. Most tests set up a camera and a volume, then call Frame,
 * which steps the engine and returns that frame's blits.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Rendering;

/// <summary>
/// The defaults 0.25 and red are what a frame must show for parameters that no volume overrides.
/// </summary>
[ScreenEffect(typeof(ProbeEffectRenderer), "Test/Probe")]
public sealed class ProbeEffect : ScreenEffectSettings
{
    public EffectFloat strength = new(0.25f);
    public EffectColor tint = new(Color.red);
}

public sealed class ProbeEffectRenderer : ScreenEffectRenderer<ProbeEffect>
{
    /// <summary>
    /// The settings read here are the resulting values for the frame, not a volume's own object: a
    /// value that is set but not overridden does not reach the sheet.
    /// </summary>
    public override void Render(ScreenEffectContext context)
    {
        var sheet = context.propertySheets.Get("Test/Probe");
        sheet.SetFloat("_Strength", settings.strength.value);
        sheet.SetColor("_Tint", settings.tint.value);
        context.command.BlitFullscreenTriangle(context.source, context.destination, sheet, 0);
    }
}

/// <summary>
/// Has no parameters of its own; it exists to bring a failing renderer into the stack.
/// </summary>
[ScreenEffect(typeof(MissingShaderRenderer), "Test/Missing")]
public sealed class MissingShaderEffect : ScreenEffectSettings
{
}

public sealed class MissingShaderRenderer : ScreenEffectRenderer<MissingShaderEffect>
{
    /// <summary>
    /// Asks for a shader name that the fixture does not register, so rendering this effect fails
    /// with an exception naming that shader.
    /// </summary>
    public override void Render(ScreenEffectContext context) =>
        context.command.BlitFullscreenTriangle(context.source, context.destination, context.propertySheets.Get("Test/Not built"), 0);
}

public sealed class ScreenEffectStackTests : IDisposable
{
    /// <summary>
    /// Plays all three roles the engine loop draws through and keeps one journal for them, which
    /// makes the order between cameras, effects and UI visible.
    /// </summary>
    private sealed class Device : IRenderer, ISceneRenderer, IScreenEffectPainter
    {
        public List<string> Journal { get; } = new();

        public void BeginFrame()
        {
        }

        public void EndFrame()
        {
        }

        public void DrawCamera(Camera camera, CameraView view) => Journal.Add("camera");

        /// <summary>
        /// Writes a single entry for the whole batch, such as "Test/Probe=0.25". The invariant
        /// culture keeps the decimal point on machines that use a comma.
        /// </summary>
        public void ApplyScreenEffects(IReadOnlyList<ScreenEffectBlit> blits) =>
            Journal.Add(string.Join(",", blits.Select(b => b.Sheet.shaderName + "=" + b.Sheet.GetFloat("_Strength").ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    private readonly HeadlessEngine engine = new();
    private readonly Device device = new();

    public ScreenEffectStackTests()
    {
        // Must be registered before a frame runs, because ProbeEffectRenderer looks its sheet up
        // by this name.
        Shader.Register("Test/Probe", "void main() {}");
        engine.Loop.Renderer = device;
        engine.Loop.AddRenderStage("ui", RenderPhase.Ui, _ => device.Journal.Add("ui"));
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Gives the camera no target texture, so it draws to the screen; without the layer component
    /// it shows no effects.
    /// </summary>
    private static Camera ScreenCamera(bool withLayer = true)
    {
        var eye = new SceneObject("eye");
        var camera = eye.AddComponent<Camera>();
        if (withLayer)
        {
            eye.AddComponent<ScreenEffectLayer>();
        }

        return camera;
    }

    private static ScreenEffectVolume Volume(ScreenEffectProfile profile, float priority = 0)
    {
        var volume = new SceneObject("volume").AddComponent<ScreenEffectVolume>();
        volume.sharedProfile = profile;
        volume.priority = priority;
        return volume;
    }

    /// <summary>
    /// Advances the engine by one frame on each call, so settings changed between two calls show in
    /// the second result.
    /// </summary>
    private IReadOnlyList<ScreenEffectBlit> Frame()
    {
        engine.Step();
        return ScreenEffectStack.Current.LastFrame;
    }

    [Fact]
    public void Effects_draw_after_the_screen_cameras_and_before_the_ui_with_defaults_where_nothing_is_overridden()
    {
        ScreenCamera();
        var profile = new ScreenEffectProfile();
        var probe = profile.AddSettings<ProbeEffect>();
        probe.strength.value = 0.9f; // not overridden: the default shows
        probe.tint.Override(Color.blue);
        Volume(profile);

        var blit = Assert.Single(Frame());
        // Compared before the next Frame call, since the journal keeps growing and would then hold
        // two frames.
        Assert.Equal(["camera", "Test/Probe=0.25", "ui"], device.Journal);
        Assert.Equal((ScreenEffectTarget.CameraPicture, 0), (blit.Source, blit.Pass));
        Assert.Equal(Color.blue, blit.Sheet.GetColor("_Tint"));

        // The value was 0.9 all along; turning on the override flag is enough to bring it through.
        probe.strength.overrideState = true;
        Assert.Equal(0.9f, Frame()[0].Sheet.GetFloat("_Strength"));
    }

    [Fact]
    public void Nothing_draws_without_a_layer_on_a_screen_camera_or_with_the_effect_switched_off()
    {
        var camera = ScreenCamera(withLayer: false);
        var profile = new ScreenEffectProfile();
        var probe = profile.AddSettings<ProbeEffect>();
        Volume(profile);
        Assert.Empty(Frame());

        var layer = camera.SceneObject!.AddComponent<ScreenEffectLayer>();
        Assert.Single(Frame());

        // One condition is broken at a time and restored before the next, so each empty frame has
        // a single cause. Here enabled is a parameter of the effect, while active below is a plain
        // flag on the settings object.
        probe.enabled.value = false;
        Assert.Empty(Frame());

        probe.enabled.value = true;
        probe.active = false;
        Assert.Empty(Frame());

        probe.active = true;
        // A camera that draws into a texture is not a screen camera, so its layer has no effect.
        camera.targetTexture = new RenderTexture(8, 8, 0);
        Assert.Empty(Frame());
        camera.targetTexture = null;
        layer.Enabled = false;
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_volumes_own_profile_is_a_copy_that_it_renders_with_from_the_first_read_on()
    {
        ScreenCamera();
        var shared = new ScreenEffectProfile();
        shared.AddSettings<ProbeEffect>().strength.Override(0.5f);
        var volume = Volume(shared);

        // This first read makes the copy. The write below reaches the frame without being assigned
        // back, because the volume now renders with that same object.
        var own = volume.profile!;
        own.GetSetting<ProbeEffect>()!.strength.value = 0.75f;

        Assert.Equal(0.5f, shared.GetSetting<ProbeEffect>()!.strength.value);
        Assert.Same(own, volume.profile);
        Assert.Equal(0.75f, Frame()[0].Sheet.GetFloat("_Strength"));

        own.Destroy();
        // The volume does not fall back to the shared profile once its own has been destroyed.
        Assert.Empty(Frame());
    }

    [Fact]
    public void Higher_priority_volumes_win_and_equal_ones_go_by_enabling_order()
    {
        ScreenCamera();
        ScreenEffectProfile With(float strength)
        {
            var p = new ScreenEffectProfile();
            p.AddSettings<ProbeEffect>().strength.Override(strength);
            return p;
        }

        // Enabled before the 0.2 volume, yet it wins: priority 5 beats the default 0 whatever the
        // order. Among the two volumes of priority 5 the one enabled later wins, which gives 0.3.
        Volume(With(0.1f), priority: 5);
        Volume(With(0.2f));
        Assert.Equal(0.1f, Frame()[0].Sheet.GetFloat("_Strength"));
        Volume(With(0.3f), priority: 5);
        Assert.Equal(0.3f, Frame()[0].Sheet.GetFloat("_Strength"));
    }

    [Fact]
    public void A_shader_outside_the_build_fails_its_effect_each_frame_and_leaves_the_others_drawn()
    {
        using var log = new LogCapture();
        ScreenCamera();
        var profile = new ScreenEffectProfile();
        // Added ahead of the probe, so the probe is drawn only if the failure does not end the
        // whole pass.
        profile.AddSettings<MissingShaderEffect>();
        profile.AddSettings<ProbeEffect>();
        Volume(profile);

        // The result is dropped, but the frame counts: two frames must log two exceptions, which
        // shows that the failing effect is tried again and not switched off.
        Frame();
        var blit = Assert.Single(Frame());

        Assert.Equal("Test/Probe", blit.Sheet.shaderName);
        Assert.Equal(2, log.Entries.Count(e => e.Severity == LogSeverity.Exception && e.Text.Contains("\"Test/Not built\"")));
    }

    [Fact]
    public void A_profile_refuses_a_second_settings_object_of_one_kind_and_types_that_are_not_settings()
    {
        var profile = new ScreenEffectProfile();
        var first = profile.AddSettings<ProbeEffect>();

        // Adding settings turns the effect on and marks that as overridden, so a volume with the
        // new profile applies it without further setup.
        Assert.True(first.enabled is { value: true, overrideState: true });
        Assert.Throws<InvalidOperationException>(() => profile.AddSettings(new ProbeEffect()));
        Assert.Throws<ArgumentException>(() => profile.AddSettings(typeof(string)));
        // Neither refused call may leave anything behind in the list.
        Assert.Single(profile.settings);
    }

    [Fact]
    public void A_cloned_settings_object_holds_new_parameter_objects_with_the_same_values()
    {
        var probe = new ProbeEffect();
        probe.strength.Override(0.6f);

        var copy = (ProbeEffect)probe.Clone();
        // Written to the copy only; the original must keep 0.6, which it would not if the clone
        // shared its parameter objects.
        copy.strength.value = 0.1f;

        Assert.NotSame(probe.strength, copy.strength);
        Assert.True(copy.strength.overrideState);
        Assert.Equal(0.6f, probe.strength.value);
        // The inherited enabled parameter comes first, followed by the fields ProbeEffect
        // declares, in their order.
        Assert.Equal(["enabled", "strength", "tint"], ScreenEffectSettings.ParameterFields(typeof(ProbeEffect)).Select(f => f.Name));
    }
}
