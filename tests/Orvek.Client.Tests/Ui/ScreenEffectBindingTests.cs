/*
 * Checks what scripts see of the effect classes, the post-process helper and the follow widget.
 * Each test runs script text in a ScriptScope, where host leads to the C# types, then takes the
 * objects back with a cast and examines them in C#. Objects that a later Run needs are put on
 * globalThis; the const names of Setup serve only the text they are joined to.
 */
using Orvek.Client.Tests.Framework.Scripts;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.Ui;

public sealed class ScreenEffectBindingTests : IDisposable
{
    private const string Setup = """
        const P = host.PostProcessHelper;
        const R = host.Orvek.Engine.Rendering;
        """;

    private readonly ScriptScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void Scripts_hold_the_parameter_objects_themselves_and_write_them_through_the_setters()
    {
        // After s.time = g.blend both effects hold one object, so the 0.3 written through the
        // shake must appear in the gray effect. If the binding handed out copies, the checks below
        // would fail.
        scope.Run(Setup + """
            globalThis.g = new host.GrayScale(1, 2);
            globalThis.s = new host.BoomShake();
            s.time = g.blend;
            P.SetFloat(s.time, 0.3);
            globalThis.glare = new host.ScreenGlare();
            P.SetColor(glare.color, new host.Orvek.Engine.Mathematics.Color(1, 0, 0, 1));
            P.SetVec2(glare.centor, new host.Orvek.Engine.Mathematics.Vector2(0.1, 0.2));
            P.SetBool(g.enabled, true);
            """);
        var gray = (GrayScale)scope.Run("g")!;
        var glare = (ScreenGlare)scope.Run("glare")!;

        Assert.Equal(0.3f, gray.blend.value);
        Assert.Same(gray.blend, ((BoomShake)scope.Run("s")!).time);
        // Scripts cannot read a parameter's value, which is why the values are checked on the C#
        // objects and scripts write through the setters.
        Assert.Equal("undefined", scope.Run("typeof g.blend.value"));
        Assert.Equal((Color.red, new Vector2(0.1f, 0.2f)), (glare.color.value, glare.centor.value));
        Assert.True(gray.enabled.value);
        Assert.Equal(false, scope.Run("g.blend.overrideState"));
    }

    [Theory]
    [InlineData(2.9, 2)]
    [InlineData(-2.9, -2)]
    public void Integer_setting_cuts_script_numbers_toward_zero(double given, int stored)
    {
        // The invariant culture keeps the decimal point a dot, as script source requires. The
        // negative case tells cutting from rounding down: -2.9 must give -2, not -3.
        var p = (EffectInt)scope.Run(Setup + $"const p = new R.EffectInt(); P.SetInt(p, {given.ToString(System.Globalization.CultureInfo.InvariantCulture)}); p")!;
        Assert.Equal(stored, p.value);
    }

    [Fact]
    public void A_missing_parameter_object_reaches_the_script_as_a_host_exception()
    {
        Assert.StartsWith("c# exception:", scope.ErrorOf(Setup + "P.SetFloat(null, 1)"));
        Assert.StartsWith("c# exception:", scope.ErrorOf(Setup + "P.FloatTweenTo(0, 1, 1, null)"));
        Assert.StartsWith("c# exception:", scope.ErrorOf(Setup + "new host.UIWorldFollow().SetTarget3D(new host.Orvek.Engine.Core.SceneObject('t'))"));
    }

    [Fact]
    public void A_script_shake_and_tween_run_on_the_engine_frames()
    {
        // Both run for zero seconds, so a single frame must bring them to their end: the shake's
        // time to 1 with the effect switched off, and the tween to 8.
        scope.Run(Setup + """
            globalThis.s = new host.BoomShake();
            s.StartEffect(0);
            globalThis.f = new R.EffectFloat();
            P.FloatTweenTo(4, 8, 0, f);
            globalThis.h = new P();
            h.GlobalProfile = new R.ScreenEffectProfile();
            """);
        scope.Engine.Step();

        var shake = (BoomShake)scope.Run("s")!;
        Assert.Equal((1f, false), (shake.time.value, shake.enabled.value));
        Assert.Equal(8f, ((EffectFloat)scope.Run("f")!).value);
        Assert.IsType<ScreenEffectProfile>(scope.Run("h.GlobalProfile"));
    }

    [Fact]
    public void The_follow_widget_offers_its_component_and_its_offset_under_their_script_names()
    {
        // An orthographic main camera 5 units high at the origin over a 1920 x 1080 stage: the origin shows at (960, 540).
        Orvek.Engine.Ui.Stage.inst.SetSize(1920, 1080);
        var camera = new Orvek.Engine.Core.SceneObject("eye") { Tag = Orvek.Engine.Core.SceneObject.MainCameraTag }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        // The offset is set to a value other than zero on purpose: if SetPosition added it, the
        // component would miss the centre of the stage.
        var widget = (UIWorldFollow)scope.Run("""
            const w = new host.UIWorldFollow();
            w.offest = new host.Orvek.Engine.Mathematics.Vector3(0, 1.5, 0);
            w.gComp = new host.Orvek.Engine.Ui.UiComponent();
            w.SetPosition(new host.Orvek.Engine.Mathematics.Vector3(0, 0, 10));
            w
            """)!;

        Assert.Equal(1.5f, widget.offest.y);
        // The position mode places the component over the point itself, without the offset.
        Assert.Equal((960f, 540f), (widget.gComp!.x, widget.gComp.y));
    }
}
