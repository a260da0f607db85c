/*
 * Plays particle effects in a headless engine and compares counts, positions and colours with
 * values worked out by hand. Effect builds a system that shoots straight up from the origin, a
 * test adjusts its settings before Play, engine steps or Simulate move time on, and Only reads
 * back the single particle where one is expected. Steps run at 60 frames per second, so Step(30)
 * is half a second.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Effects;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Testing;

namespace Orvek.Engine.Tests.Effects;

public sealed class ParticleSimulationTests
{
    [Fact]
    public void Bursts_fire_once_at_their_time_and_the_effect_ends_when_its_last_particle_has_lived_its_lifetime()
    {
        using var engine = new HeadlessEngine();
        // The frame that ends at 0.5 s does not fire the second burst; the one that starts there
        // does. A burst therefore belongs to the frame whose span includes its time at the start
        // but not at the end, which keeps it from firing twice or being missed.
        var fx = Effect(rate: 0f, new ParticleBurst { time = 0f, count = 30 }, new ParticleBurst { time = 0.5f, count = 5 });
        fx.loop = false;
        fx.duration = 1f;
        fx.startLifetime = 0.8f;

        fx.Play();
        engine.StepSeconds(0.25);
        Assert.Equal(30, fx.particleCount);
        engine.StepSeconds(0.25);
        Assert.Equal(30, fx.particleCount); // the second burst's time is where this frame ended, not inside it
        engine.StepSeconds(0.25);
        Assert.Equal(35, fx.particleCount);

        engine.StepSeconds(0.25); // the first 30 reach 0.8 s of age within this frame; emission is over
        // At 1 s the cycle is over, so emission has stopped, but the five particles born at 0.5 s
        // are still alive and keep the effect playing.
        Assert.Equal((5, false, true), (fx.particleCount, fx.isEmitting, fx.isPlaying));
        engine.StepSeconds(0.25);
        engine.StepSeconds(0.25);
        // The last five reach 0.8 s of age at 1.3 s, inside the frame that ends at 1.5 s. With
        // none left the effect stops by itself and its clock goes back to 0.
        Assert.Equal((0, true, 0f), (fx.particleCount, fx.isStopped, fx.time));
    }

    /// <summary>
    /// Expected counts are rate times emitting time plus bursts. The last row runs 1 s in cycles of
    /// 0.3 s: 10 from the rate, plus 2 at each of 0, 0.3, 0.6 and 0.9, makes 18. The second row
    /// emits for 0.5 s only, so 20 per second gives 10.
    /// </summary>
    public static TheoryData<bool, float, float, int, int> Emissions => new()
    {
        // loop, duration, rate, burst count at 0, particles after 1 s of 60 frames
        { false, 5f, 20f, 0, 20 },
        { false, 0.5f, 20f, 0, 10 },   // emission stops with the cycle
        { true, 0.3f, 0f, 1, 4 },      // a burst per cycle: at 0, 0.3, 0.6 and 0.9
        { false, 0.3f, 0f, 1, 1 },
        { true, 0.3f, 10f, 2, 18 },
    };

    [Theory]
    [MemberData(nameof(Emissions))]
    public void Rate_and_bursts_emit_what_the_cycles_ask_for(bool loop, float duration, float rate, int burst, int expected)
    {
        using var engine = new HeadlessEngine();
        var fx = Effect(rate, new ParticleBurst { time = 0f, count = burst });
        fx.loop = loop;
        fx.duration = duration;
        // Longer than the simulated second, so no particle dies and the count equals what was
        // emitted.
        fx.startLifetime = 10f;

        fx.Play();
        engine.Step(60);

        Assert.Equal(expected, fx.particleCount);
    }

    [Fact]
    public void A_full_effect_drops_what_it_cannot_hold()
    {
        using var engine = new HeadlessEngine();
        // The burst's time is left at its default of 0, so the 50 are due in the first step; 10
        // fit and 40 are dropped without an error.
        var fx = Effect(0f, new ParticleBurst { count = 50 });
        fx.maxParticles = 10;
        fx.Play();
        engine.Step();
        Assert.Equal(10, fx.particleCount);
    }

    [Fact]
    public void Particles_set_off_at_their_start_speed_and_fall_with_gravity()
    {
        using var engine = new HeadlessEngine();
        var fx = Effect(0f, new ParticleBurst { count = 1 });
        fx.startSpeed = 4f;
        fx.gravityModifier = 1f;
        fx.Play();

        engine.Step(30);

        var p = Only(fx);
        // After 0.5 s the velocity is 4 - 4.905 = -0.905 and the height 2 - 1.226 = 0.774. Three
        // decimals demand an exact position step: adding the already updated velocity each frame
        // would land about 0.04 too low.
        Assert.Equal(4f - 9.81f * 0.5f, p.velocity.y, 3);
        Assert.Equal(4f * 0.5f - 0.5f * 9.81f * 0.25f, p.position.y, 3);
        Assert.Equal((0f, 0f), (p.position.x, p.position.z));
        // A full half second of age shows that the burst was emitted at the start of the first
        // step, not at its end.
        Assert.Equal(0.5f, p.age, 3);
    }

    [Fact]
    public void Local_particles_move_with_their_object_world_particles_stay_where_they_were_emitted_and_both_fall_down_the_world()
    {
        using var engine = new HeadlessEngine();
        var local = Effect(0f, new ParticleBurst { count = 1 });
        var world = Effect(0f, new ParticleBurst { count = 1 });
        world.simulationSpace = ParticleSystemSimulationSpace.World;
        foreach (var fx in new[] { local, world })
        {
            // Turned a quarter about z: the shape's up axis points along world -x.
            fx.Transform!.Position = new Vector3(10f, 0f, 0f);
            fx.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
            fx.startSpeed = 2f;
            fx.gravityModifier = 1f;
            fx.Play();
        }

        engine.Step(30);
        // The objects move after the last step and no time passes afterwards, so any difference
        // between the two comes from the simulation space alone.
        foreach (var fx in new[] { local, world })
        {
            fx.Transform!.Position = new Vector3(20f, 0f, 0f);
        }

        // A local particle's position is in its object's space and has to go through the
        // transform; a world particle's position is compared as it is.
        var l = local.Transform!.TransformPoint(Only(local).position);
        var w = Only(world).position;
        // Speed 2 for 0.5 s carries both particles 1 unit along world -x: the local one is now
        // seen from the object's new place at 20, the world one still from 10.
        Assert.Equal(20f - 1f, l.x, 2);
        Assert.Equal(10f - 1f, w.x, 2);
        var fallen = -0.5f * 9.81f * 0.25f;
        Assert.Equal(fallen, l.y, 3);
        Assert.Equal(fallen, w.y, 3);
        // Gravity pulls along world y although the object is turned, so the emission speed stays
        // whole on x and the fall shows only on y.
        Assert.Equal(-2f, Only(world).velocity.x, 3);
        Assert.Equal(-9.81f * 0.5f, Only(world).velocity.y, 3);
    }

    [Fact]
    public void Colour_and_size_change_over_a_particles_life_from_its_start_values()
    {
        using var engine = new HeadlessEngine();
        var fx = Effect(0f, new ParticleBurst { count = 1 });
        fx.startLifetime = 1f;
        fx.startSize = 2f;
        fx.startColor = new Color(1f, 0f, 0f, 1f);
        fx.colorOverLifetime = new ParticleColorOverLifetime
        {
            enabled = true,
            keys = [new ParticleColorKey { time = 0f, color = Color.white }, new ParticleColorKey { time = 1f, color = new Color(1f, 1f, 1f, 0f) }],
        };
        fx.sizeOverLifetime = new ParticleSizeOverLifetime
        {
            enabled = true,
            keys = [new ParticleSizeKey { time = 0f, size = 1f }, new ParticleSizeKey { time = 1f, size = 3f }],
        };
        fx.Play();

        // Two quarter seconds bring the particle to the middle of its 1 s life, where the curves
        // give alpha 0.5 and size 2.
        engine.StepSeconds(0.25);
        engine.StepSeconds(0.25);

        var p = Only(fx);
        // The curve multiplies the start values: red times half-transparent white is red at alpha
        // 0.5, and start size 2 times 2 is 4. The start colour itself must stay unchanged, or the
        // factor would pile up from frame to frame.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), p.color);
        Assert.Equal(4f, p.size, 4);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), p.startColor);
    }

    /// <summary>
    /// At 0.6 the value lies 0.35 / 0.5 = 0.7 of the way from 2 to 4, which is 3.4. Times before
    /// 0.25 give 2 and after 0.75 give 4; the null key is skipped, and a disabled curve gives the
    /// neutral factor 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 2f)]
    [InlineData(true, 0.5f, 3f)]
    [InlineData(true, 0.6f, 3.4f)]
    [InlineData(true, 1f, 4f)]
    [InlineData(false, 0.5f, 1f)]
    public void Size_over_lifetime_holds_its_end_keys_and_is_linear_between_them(bool enabled, float t, float expected)
    {
        var sizes = new ParticleSizeOverLifetime
        {
            enabled = enabled,
            keys = [new ParticleSizeKey { time = 0.25f, size = 2f }, null, new ParticleSizeKey { time = 0.75f, size = 4f }],
        };
        Assert.Equal(expected, sizes.Evaluate(t), 4);
    }

    [Fact]
    public void Simulate_runs_an_effect_forward_at_once_from_empty_or_from_where_it_is()
    {
        using var engine = new HeadlessEngine();
        var fx = Effect(10f, new ParticleBurst { count = 3 });
        fx.startLifetime = 10f;

        // From empty: the burst of 3 plus 10 per second for 1 s.
        fx.Simulate(1f);
        Assert.Equal(13, fx.particleCount);
        Assert.Equal(1f, fx.time, 4);

        // Carries on from 1 s, so only the rate adds particles, 5 in half a second; the burst at 0
        // does not fire again.
        fx.Simulate(0.5f, restart: false);
        Assert.Equal(18, fx.particleCount);
        Assert.Equal(1.5f, fx.time, 4);

        // Restart is the default: the 18 particles are cleared, and the burst of 3 plus 5 from the
        // rate remain.
        fx.Simulate(0.5f);
        Assert.Equal(8, fx.particleCount);
        Assert.Equal(0.5f, fx.time, 4);

        fx.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        // Even a step of no length sets a stopped effect emitting again.
        fx.Simulate(0f, restart: false);
        Assert.True(fx.isEmitting);
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.Simulate(-1f));
    }

    [Fact]
    public void An_effect_set_to_play_on_awake_starts_whenever_it_is_enabled_and_a_copy_owns_its_settings()
    {
        using var engine = new HeadlessEngine();
        var holder = new SceneObject("fx");
        // Inactive while it is set up, so that the settings are in place before the object's
        // activation starts the effect.
        holder.SetActive(false);
        var fx = holder.AddComponent<ParticleSystem>();
        fx.playOnAwake = true;
        fx.emission!.bursts = [new ParticleBurst { count = 2 }];
        Assert.False(fx.isEmitting);

        holder.SetActive(true);
        Assert.True(fx.isEmitting);

        var copy = SceneObject.Instantiate(holder).GetComponent<ParticleSystem>()!;
        Assert.True(copy.isEmitting);
        // Reaches down to a single burst object, so a copy that shared the emission, its array or
        // the array's elements would change the original's 2.
        copy.emission!.bursts![0]!.count = 7;
        Assert.Equal(2, fx.emission.bursts[0]!.count);
    }

    private static ParticleSystem Effect(float rate, params ParticleBurst[] bursts)
    {
        var fx = new SceneObject("fx").AddComponent<ParticleSystem>();
        fx.emission = new ParticleEmission { rateOverTime = rate, bursts = bursts };
        // Straight up from the origin, so every particle's path can be worked out.
        fx.shape = new ParticleShape { angle = 0f, radius = 0f };
        return fx;
    }

    private static Particle Only(ParticleSystem fx)
    {
        // Has room for more than one, so a surplus particle shows up in the returned count.
        var buffer = new Particle[4];
        Assert.Equal(1, fx.GetParticles(buffer));
        return buffer[0];
    }
}
