/*
 * Checks the orb components' fill, scroll and colour values frame by frame, along with the sample
 * that switches between colour sets. As a rule Orb<T>() puts a component on a new object whose
 * renderer carries the test's one material, the engine is stepped by a known time, and the result
 * is read back from that material. Orbs made this way in one test therefore write over each
 * other's values. Starting values must go into the material before an orb is created, because the
 * fill and colour components remember what they find then and put it back when destroyed.
 */
using Orvek.Client.Tests.Framework;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.Ui;

public sealed class OrbAnimatorTests : IDisposable
{
    private readonly EngineScope scope = new();
    private readonly Material material = new("Orb");

    /// <summary>
    /// A full starting fill leaves a gap to close: the tests that set a lower target see the value
    /// fall from 1.
    /// </summary>
    public OrbAnimatorTests() => material.SetFloat("_Fill", 1f);

    public void Dispose()
    {
        // The time scale is static and the pause test leaves it at 0, so without this reset the
        // tests that run afterwards would stand still.
        Time.TimeScale = 1f;
        scope.Dispose();
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.1)]
    [InlineData(0.2)] // t reaches 1: straight to the target
    [InlineData(0.5)]
    public void Fill_closes_frame_time_times_speed_of_the_gap_without_overshooting(double frame)
    {
        var fill = Orb<OrbFill>();
        fill.Fill = 0.25f;
        var shown = 1f;
        for (var i = 0; i < 30; i++)
        {
            scope.Engine.StepSeconds(frame);
            // The share of the gap closed per frame is capped at 1. A frame of 0.1 gives 0.5, so
            // the fill reads 0.625 and then 0.4375; a frame of 0.5 would give 2.5 and shoot past
            // the target without the cap.
            var t = MathF.Min(1f, (float)frame * 5f);
            shown += (0.25f - shown) * t;
            Assert.Equal(shown, material.GetFloat("_Fill"), 5);
            Assert.True(material.GetFloat("_Fill") >= 0.25f);
        }
    }

    [Fact]
    public void Destroying_the_orb_gives_back_the_fill_it_found_and_two_orbs_share_one_value()
    {
        // Set before either orb exists, so 0.8 is the fill that both of them find and remember.
        material.SetFloat("_Fill", 0.8f);
        var first = Orb<OrbFill>();
        var second = Orb<OrbFill>();
        first.Fill = 0f;
        second.Fill = 1f;

        scope.Engine.StepSeconds(0.1);
        // 0.8 toward 0 by half, then that toward 1 by half.
        Assert.Equal((0.8f * 0.5f + 1f) * 0.5f, material.GetFloat("_Fill"), 5);

        // With both targets at 0 the orbs no longer pull against each other, and a one-second
        // frame closes the whole gap, so the value is exactly 0 before the destruction is checked.
        second.Fill = 0f;
        scope.Engine.StepSeconds(1);
        Assert.Equal(0f, material.GetFloat("_Fill"));
        // Destroying one orb is enough to bring back 0.8, although the second is still alive; no
        // frame runs in between, or the second would pull the fill toward 0 again.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.Equal(0.8f, material.GetFloat("_Fill"));
    }

    [Fact]
    public void A_paused_game_stands_still()
    {
        var fill = Orb<OrbFill>();
        fill.Fill = 0f;
        var colour = Orb<OrbColor>();
        colour.SurfaceColor = Color.red;
        var scroll = Orb<OrbAnimator>();
        // One running frame moves the values off their start, so the snapshot is taken in the
        // middle of the easing, where any further movement would show.
        scope.Engine.Step();
        var before = Snapshot();

        Time.TimeScale = 0f;
        scope.Engine.Step(10);

        Assert.Equal(before, Snapshot());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void The_animator_scrolls_all_five_layers_by_speed_times_multiplier(float multiplier)
    {
        var scroll = Orb<OrbAnimator>();
        scroll.Multiplier = multiplier;
        scope.Engine.Step();
        var start = Offsets();

        // 120 frames of a sixtieth make two seconds, hence the factor 2 below. With multiplier -1
        // the first offset must change by -0.1. Since the start may lie anywhere up to 1, the
        // plain difference also requires that offsets run on past 1 instead of wrapping.
        scope.Engine.Step(120);

        var end = Offsets();
        // In the order of Offsets(): an X and Y pair for each of four layers, then the surface,
        // which has only X.
        float[] perSecond = [0.05f, 0.1f, 0.1f, 0.1f, 0.2f, 0.1f, 0.15f, 0.05f, 0.1f];
        for (var i = 0; i < 9; i++)
        {
            Assert.Equal(perSecond[i] * multiplier * 2f, end[i] - start[i], 4);
        }

        // Each 2D offset starts on its diagonal, somewhere in 0..1 plus the first frame.
        Assert.Equal(start[0] - 0.05f * multiplier / 60f, start[1] - 0.1f * multiplier / 60f, 4);
    }

    [Fact]
    public void Colours_ease_toward_their_targets_and_are_given_back_even_when_switched_off()
    {
        material.SetColor("_SurfaceColor", Color.black);
        material.SetColor("_Color", Color.white);
        material.SetColor("_BaseColor", Color.clear);
        var colour = Orb<OrbColor>();
        colour.SurfaceColor = Color.white;
        colour.AccentColor = Color.black;
        colour.BaseColor = Color.red;

        scope.Engine.StepSeconds(0.25); // t = 0.5
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), material.GetColor("_SurfaceColor"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), material.GetColor("_Color"));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), material.GetColor("_BaseColor"));

        // Switching off only stops the easing: the surface colour stays half way and is not given
        // back yet.
        colour.Enabled = false;
        scope.Engine.StepSeconds(0.25);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), material.GetColor("_SurfaceColor"));

        // The component is still disabled here, so giving the colours back depends on its
        // destruction and not on its being enabled.
        SceneObject.DestroyImmediate(colour.SceneObject);
        Assert.Equal((Color.black, Color.white, Color.clear), (material.GetColor("_SurfaceColor"), material.GetColor("_Color"), material.GetColor("_BaseColor")));
    }

    [Fact]
    public void The_sample_animator_switches_to_the_next_set_every_delay_and_wraps()
    {
        var orb = new SceneObject("orb");
        // The object stays inactive until the material, the three colour sets and the animator are
        // all in place, so none of them runs on a half-built orb.
        orb.SetActive(false);
        orb.AddComponent<MeshRenderer>().sharedMaterial = material;
        var sets = new[] { orb.AddComponent<OrbColor>(), orb.AddComponent<OrbColor>(), orb.AddComponent<OrbColor>() };
        orb.AddComponent<SampleOrbAnimator>();
        orb.SetActive(true);
        // One digit for each set in the order added: "110" means that the first two are on.
        string Lit() => string.Concat(sets.Select(s => s.Enabled ? "1" : "0"));

        // Quarter-second frames: game time reads exactly 5 on the twentieth, where the switch is not yet due.
        var seen = new Dictionary<int, string>();
        // Sixty-four quarter-second frames make 16 seconds, and every fourth is recorded. The
        // switches show only after seconds 5, 10 and 15: the third set goes off, then the first
        // gives way to the second, then the second to the third.
        for (var frame = 1; frame <= 64; frame++)
        {
            scope.Engine.StepSeconds(0.25);
            if (frame % 4 == 0)
            {
                seen[frame / 4] = Lit();
            }
        }

        // All on as the scene set them up; then the last goes off and the first stays on, and so on in turn.
        Assert.Equal(
            ["111", "110", "110", "010", "010", "001"],
            new[] { 5, 6, 10, 11, 15, 16 }.Select(second => seen[second]));
    }

    [Fact]
    public void Without_a_material_the_components_report_and_change_nothing_and_the_editor_tools_only_warn()
    {
        // Capturing must begin before the components are added, because two of the four counted
        // errors come from their creation.
        using var console = new ConsoleCapture();
        var bare = new SceneObject("bare");
        bare.AddComponent<OrbFill>();
        var animator = bare.AddComponent<OrbAnimator>();
        scope.Engine.Step();

        Assert.NotNull(bare.GetComponent<MeshRenderer>()); // the animator brings a renderer along
        Assert.Equal(4, console.Lines.Count(l => l.Severity == "error")); // creation and one frame, for each

        var colour = Orb<OrbColor>();
        colour.GetFromMaterial();
        colour.ApplyToMaterial();
        Assert.Contains(("warning", "GetFromMaterial() should be used only in edit mode. Nothing will happen."), console.Lines);
        Assert.Contains(("warning", "ApplyToMaterial() should be used only in edit mode. Nothing will happen."), console.Lines);
        Assert.Equal(Color.white, colour.SurfaceColor);
    }

    /// <summary>
    /// The material is assigned before the component is added, because a component looks for it as
    /// soon as it is created and would report an error without it.
    /// </summary>
    private T Orb<T>()
        where T : Component, new()
    {
        var orb = new SceneObject(typeof(T).Name);
        orb.AddComponent<MeshRenderer>().sharedMaterial = material;
        return orb.AddComponent<T>();
    }

    /// <summary>
    /// The order is fixed: callers pair these values by index with their list of speeds and take
    /// the first two as one diagonal.
    /// </summary>
    private float[] Offsets() =>
    [
        material.GetFloat("_Smoke1OffsetX"), material.GetFloat("_Smoke1OffsetY"),
        material.GetFloat("_Smoke2OffsetX"), material.GetFloat("_Smoke2OffsetY"),
        material.GetFloat("_Particles1OffsetX"), material.GetFloat("_Particles1OffsetY"),
        material.GetFloat("_Particles2OffsetX"), material.GetFloat("_Particles2OffsetY"),
        material.GetFloat("_SurfaceOffsetX"),
    ];

    /// <summary>
    /// Joins values written by the scrolling, fill and colour components, so one string comparison
    /// shows whether any of these has moved.
    /// </summary>
    private string Snapshot() =>
        string.Join(",", Offsets()) + "|" + material.GetFloat("_Fill") + "|" + material.GetColor("_SurfaceColor");
}
