/*
 * Runs effects through the whole path from profile to draw: a camera with an effect layer, a
 * volume that shares the test's profile, and the draws recorded by ScreenEffectStack. Tests add
 * effects to the profile, step with Frame() and read the shader values of the draws, which come in
 * the order the effects were added. A shake's progress is read from the draw or, when the effect
 * is off and draws nothing, from its parameter.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.Ui;

public sealed class ScreenEffectTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly ScreenEffectProfile profile = new();

    public ScreenEffectTests()
    {
        var eye = new SceneObject("eye");
        eye.AddComponent<Camera>();
        eye.AddComponent<ScreenEffectLayer>();
        new SceneObject("volume").AddComponent<ScreenEffectVolume>().sharedProfile = profile;
    }

    public void Dispose() => scope.Dispose();

    /// <summary>Runs sixtieth-of-a-second frames for <paramref name="seconds"/> and gives the last frame's draws.</summary>
    private IReadOnlyList<ScreenEffectBlit> Frame(double seconds = 1.0 / 60)
    {
        // Rounding gives a whole number of frames even if the product falls just short of it: 1.0
        // + 1.0 / 60 means 61 frames.
        scope.Engine.Step((int)System.Math.Round(seconds * 60));
        return ScreenEffectStack.Current.LastFrame;
    }

    [Fact]
    public void New_effects_draw_their_defaults_through_their_own_shaders()
    {
        profile.AddSettings<GrayScale>();
        profile.AddSettings<ScreenGlare>();

        var blits = Frame();

        Assert.Equal(["Custom/ScreenGray", "Custom/ScreenGlare"], blits.Select(b => b.Sheet.shaderName));
        Assert.Equal(0.5f, blits[0].Sheet.GetFloat("_Blend"));
        var glare = blits[1].Sheet;
        Assert.Equal(new Color(0f, 0.8f, 0.8f, 1f), glare.GetColor("_Color"));
        Assert.Equal(new Vector4(0.5f, 0.45f, 0f, 0f), glare.GetVector("_Center"));
        Assert.Equal((0.3f, 0.45f, 1f), (glare.GetFloat("_MinRange"), glare.GetFloat("_SlopRange"), glare.GetFloat("_Power")));
        Assert.Null(glare.GetTexture("_NoiseTex"));
        Assert.All(blits, b => Assert.Equal(0, b.Pass));
    }

    [Fact]
    public void Values_pass_unclamped_and_a_shared_parameter_object_shows_in_both_effects()
    {
        var gray = profile.AddSettings<GrayScale>();
        var shake = profile.AddSettings<BoomShake>();
        // Override sets the value and the flag together. The flag belongs to the parameter object,
        // so it holds for the shake too once that object is shared.
        gray.blend.Override(2f);
        shake.time = gray.blend; // one object now feeds both

        var blits = Frame();
        Assert.Equal((2f, 2f), (blits[0].Sheet.GetFloat("_Blend"), blits[1].Sheet.GetFloat("_StepTime")));

        PostProcessHelper.SetFloat(shake.time, -1f);
        blits = Frame();
        Assert.Equal((-1f, -1f), (blits[0].Sheet.GetFloat("_Blend"), blits[1].Sheet.GetFloat("_StepTime")));
    }

    [Fact]
    public void A_shake_eases_time_from_0_to_1_and_switches_itself_off_at_the_end()
    {
        var shake = profile.AddSettings<BoomShake>();
        // With the flag on, the draw shows the tweened time instead of the default.
        shake.time.overrideState = true;
        shake.time.value = 0.7f;

        // The start puts time back to 0 within the call, whatever it held before. After one of two
        // seconds the quadratic ease-out stands at 1 - 0.5² = 0.75.
        shake.StartEffect(2f);
        Assert.Equal(0f, shake.time.value);
        Assert.Equal(0.75f, Frame(1.0)[0].Sheet.GetFloat("_StepTime"), 3);
        Assert.True(shake.enabled.value);

        Assert.Empty(Frame(1.0 + 1.0 / 60)); // completed within these frames: off before that frame's effects draw
        Assert.Equal(1f, shake.time.value);
        Assert.False(shake.enabled.value);
    }

    [Fact]
    public void A_shake_drives_the_time_parameter_the_effect_holds_now_also_one_put_in_after_the_start()
    {
        var shake = profile.AddSettings<BoomShake>();
        shake.time.overrideState = true;
        var first = shake.time;
        shake.StartEffect(2f);
        Frame(0.5);

        // The new parameter carries its own override flag, without which the draw would not show
        // it. The shake goes on at its running progress, 0.75 after one second, while the old
        // object keeps the 0.4375 reached after half a second (1 - 0.75²).
        var replaced = new EffectFloat(0f, overrideState: true);
        shake.time = replaced;
        Assert.Equal(0.75f, Frame(0.5)[0].Sheet.GetFloat("_StepTime"), 3);
        Assert.Equal(0.4375f, first.value, 3);

        var onSwitch = new EffectBool(true);
        shake.enabled = onSwitch;
        Frame(1.0 + 1.0 / 60);
        Assert.Equal((1f, false), (replaced.value, onSwitch.value));
    }

    [Fact]
    public void A_zero_length_shake_ends_at_the_first_frame_and_a_shake_on_an_effect_that_is_off_runs_unseen()
    {
        var shake = profile.AddSettings<BoomShake>();
        shake.StartEffect(0f);
        Assert.Empty(Frame());
        Assert.Equal((1f, false), (shake.time.value, shake.enabled.value));

        // The first shake has switched the effect off and a new start does not switch it on again,
        // so nothing is drawn while time still runs to its end.
        shake.StartEffect(2f);
        Assert.Empty(Frame(1.0));
        Assert.Equal(0.75f, shake.time.value, 3);
        Frame(1.0);
        Assert.Equal((1f, false), (shake.time.value, shake.enabled.value));
    }
}
