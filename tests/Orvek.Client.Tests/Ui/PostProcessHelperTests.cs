/*
 * Covers the helper that holds a volume's profile and the static calls with which effect
 * parameters are set or tweened. The tests with a helper component need one engine step before
 * they look at its profile. The static calls need no helper object: they act on the parameter
 * passed in, and a tween then advances with the engine's frames.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.Ui;

public sealed class PostProcessHelperTests : IDisposable
{
    private readonly EngineScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void The_helper_takes_the_volumes_own_profile_and_destroys_it_with_itself()
    {
        var shared = new ScreenEffectProfile();
        shared.AddSettings<GrayScale>();
        var holder = new SceneObject("post");
        var volume = holder.AddComponent<ScreenEffectVolume>();
        volume.sharedProfile = shared;
        var helper = holder.AddComponent<PostProcessHelper>();
        helper.GlobalVolume = volume;
        scope.Engine.Step();

        var own = helper.GlobalProfile!;
        Assert.Same(volume.profile, own);
        Assert.NotSame(shared, own);

        // The helper destroys the profile it holds at that moment, not the one it first took:
        // after this exchange the volume's own profile and the shared one both survive.
        var other = new ScreenEffectProfile();
        helper.GlobalProfile = other;
        SceneObject.DestroyImmediate(helper);
        Assert.True(other.isDestroyed);
        Assert.False(own.isDestroyed || shared.isDestroyed);
    }

    [Fact]
    public void Without_a_volume_the_helper_reports_an_error_and_keeps_no_profile()
    {
        using var console = new ConsoleCapture();
        var helper = new SceneObject("post").AddComponent<PostProcessHelper>();
        scope.Engine.Step();

        Assert.Null(helper.GlobalProfile);
        Assert.Contains(console.Lines, l => l.Severity == "error" && l.Text.Contains("no global volume"));
    }

    [Fact]
    public void A_float_tween_shows_its_start_at_once_and_eases_out_to_its_end()
    {
        var p = new EffectFloat(9f);

        // The 9 is replaced by the start value within the call, before any frame. Half way, the
        // quadratic ease-out has covered 1 - 0.5² = 0.75 of the way from 1 to 0, which leaves
        // 0.25.
        PostProcessHelper.FloatTweenTo(1f, 0f, 0.5f, p);
        Assert.Equal(1f, p.value);
        scope.Engine.StepSeconds(0.25);
        Assert.Equal(0.25f, p.value, 3);
        scope.Engine.StepSeconds(0.25);
        Assert.Equal(0f, p.value);
    }

    [Fact]
    public void A_setter_writes_the_value_and_leaves_the_override_flag_so_the_picture_waits_for_the_flag()
    {
        var eye = new SceneObject("eye");
        eye.AddComponent<Camera>();
        eye.AddComponent<ScreenEffectLayer>();
        var profile = new ScreenEffectProfile();
        var gray = profile.AddSettings<GrayScale>();
        new SceneObject("volume").AddComponent<ScreenEffectVolume>().sharedProfile = profile;

        // Only the value changes. While the override flag is off the effect draws its default 0.5,
        // and the 0.9 appears in the first frame after the flag is set.
        PostProcessHelper.SetFloat(gray.blend, 0.9f);
        scope.Engine.Step();
        Assert.False(gray.blend.overrideState);
        Assert.Equal(0.5f, ScreenEffectStack.Current.LastFrame[0].Sheet.GetFloat("_Blend"));

        gray.blend.overrideState = true;
        scope.Engine.Step();
        Assert.Equal(0.9f, ScreenEffectStack.Current.LastFrame[0].Sheet.GetFloat("_Blend"));
    }

    [Fact]
    public void Setters_refuse_a_missing_parameter_and_a_texture_can_be_cleared()
    {
        Assert.Throws<ArgumentNullException>(() => PostProcessHelper.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => PostProcessHelper.FloatTweenTo(0f, 1f, 1f, null!));
        // Null is refused as the parameter object but accepted as the texture inside it, so a
        // texture can be taken away again.
        var t = new EffectTexture(new RenderTexture(4, 4, 0));

        PostProcessHelper.SetTexture(t, null);

        Assert.Null(t.value);
    }
}
