using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Effects;

/// <summary>
/// A particle effect. From <see cref="Play"/> it emits for <see cref="duration"/> seconds of scaled
/// time (again and again when it loops): particles at <see cref="ParticleEmission.rateOverTime"/>
/// and in bursts, each starting in the <see cref="shape"/> with the start values, falling with
/// <see cref="gravityModifier"/> and changing size and colour over its life until its lifetime is
/// over. After emission ends its particles live out unless cleared. The "withChildren" forms also
/// act on every particle system below this object. A <see cref="ParticleSystemRenderer"/> on the
/// same object draws the particles; without one the effect simulates unseen.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>What a gravity modifier of 1 pulls with, in world units per second squared, downward.</summary>
    public const float Gravity = 9.81f;

    // Longer frames are simulated in steps of at most this, so a fast-forward stays close to real time.
    private const float SimulateStep = 1f / 30f;

    // A step never runs more emission cycles than this; the rest of a very long step only moves the clock.
    private const int MaxCyclesPerStep = 64;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool emitting;
    private double cycleTime;
    private double rateCarry;

    /// <summary>Seconds of one emission cycle; 5 at creation.</summary>
    public float duration { get; set; } = 5f;

    /// <summary>Whether emission starts over after each cycle; true at creation.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Whether the effect plays by itself each time it is enabled; false at creation.</summary>
    public bool playOnAwake { get; set; }

    /// <summary>Seconds each particle lives; 5 at creation.</summary>
    public float startLifetime { get; set; } = 5f;

    /// <summary>Units per second a particle sets off with, along the shape's direction.</summary>
    public float startSpeed { get; set; } = 5f;

    /// <summary>A particle's width and height in the units of the effect's object: scaling the object (or one above it) scales its particles.</summary>
    public float startSize { get; set; } = 1f;

    public Color startColor { get; set; } = Color.white;

    /// <summary>How strongly gravity pulls the particles; 0 (none) at creation.</summary>
    public float gravityModifier { get; set; }

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>Live particles at most; what would be emitted beyond is dropped.</summary>
    public int maxParticles { get; set; } = 1000;

    public ParticleEmission? emission = new();

    public ParticleShape? shape = new();

    public ParticleColorOverLifetime? colorOverLifetime = new();

    public ParticleSizeOverLifetime? sizeOverLifetime = new();

    /// <summary>Emitting, or emitted particles still alive.</summary>
    public bool isPlaying => emitting || count > 0;

    public bool isEmitting => emitting;

    public bool isStopped => !isPlaying;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => (float)cycleTime;

    public int particleCount => count;

    /// <summary>The live particles, for the renderer; valid until the next simulation step.</summary>
    internal ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Copies the live particles into <paramref name="buffer"/> and returns how many it took.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var n = System.Math.Min(buffer.Length, count);
        particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Starts emitting from the beginning of a cycle; an effect already emitting carries on.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForEach(withChildren, p => p.StopSelf(stopBehavior));

    /// <summary>Removes every emitted particle; emission, if running, goes on.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.ClearSelf());

    /// <summary>
    /// Runs the effect forward by <paramref name="t"/> seconds at once. With <paramref name="restart"/>
    /// it first empties and starts from the beginning of a cycle; without, it goes on from where it
    /// is, and an effect that had stopped starts a cycle first, as <see cref="Play"/> would.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (!(t >= 0f) || float.IsInfinity(t))
        {
            throw new ArgumentOutOfRangeException(nameof(t), t, "Simulate takes a finite number of seconds, not below 0.");
        }

        ForEach(withChildren, p => p.SimulateSelf(t, restart));
    }

    /// <summary>Whether this effect (and with children, any below it) is still emitting or has particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren || SceneObject is null)
        {
            return isPlaying;
        }

        foreach (var p in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (p.isPlaying)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void OnFrame() => Step(Time.DeltaTime);

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren || SceneObject is null)
        {
            action(this);
            return;
        }

        foreach (var p in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            action(p);
        }
    }

    private void PlaySelf()
    {
        if (emitting)
        {
            return;
        }

        emitting = true;
        cycleTime = 0;
        rateCarry = 0;
    }

    private void StopSelf(ParticleSystemStopBehavior stopBehavior)
    {
        emitting = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            ClearSelf();
        }
        else if (count == 0)
        {
            cycleTime = 0;
        }
    }

    private void ClearSelf()
    {
        count = 0;
        if (!emitting)
        {
            cycleTime = 0;
        }
    }

    private void SimulateSelf(float t, bool restart)
    {
        if (restart)
        {
            emitting = false;
            ClearSelf();
        }

        PlaySelfIfStopped();
        var steps = (int)MathF.Ceiling(t / SimulateStep);
        for (var i = 0; i < steps; i++)
        {
            Step(t / steps);
        }
    }

    private void PlaySelfIfStopped()
    {
        if (!isPlaying)
        {
            PlaySelf();
        }
    }

    private void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        var gravity = GravityInSpace();
        Age(dt, gravity);
        if (emitting)
        {
            Emit(dt, gravity);
        }

        if (!emitting && count == 0)
        {
            cycleTime = 0;
        }
    }

    /// <summary>Gravity's pull per second squared in the space the particles live in.</summary>
    private Vector3 GravityInSpace()
    {
        if (gravityModifier == 0f)
        {
            return Vector3.zero;
        }

        var pull = new Vector3(0f, -Gravity * gravityModifier, 0f);
        return simulationSpace == ParticleSystemSimulationSpace.Local && Transform is { } t ? t.WorldToLocalMatrix.MultiplyVector(pull) : pull;
    }

    private void Age(float dt, Vector3 gravity)
    {
        var colours = colorOverLifetime;
        var sizes = sizeOverLifetime;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                // Order does not matter to the effect; filling the gap from the end keeps this linear.
                particles[i] = particles[--count];
                i--;
                continue;
            }

            // Exact under a constant pull, so the frame rate does not change a particle's path.
            p.position += (p.velocity + gravity * (0.5f * dt)) * dt;
            p.velocity += gravity * dt;
            Shade(ref p, colours, sizes);
        }
    }

    /// <summary>
    /// Emits what the cycle asks for between its current time and <paramref name="dt"/> later,
    /// crossing into new cycles when it loops. A particle born within the step starts as old as the
    /// rest of the step, so a fast emitter lays its particles out evenly instead of in clumps.
    /// </summary>
    private void Emit(float dt, Vector3 gravity)
    {
        var start = cycleTime;
        var left = (double)dt;
        var offset = 0.0;
        var cycles = 0;
        while (left > 0)
        {
            var end = System.Math.Min(start + left, duration);
            if (end > start)
            {
                EmitBetween(start, end, dt - offset, gravity);
                offset += end - start;
                left -= end - start;
            }

            if (end < duration)
            {
                start = end;
                break;
            }

            if (!loop || duration <= 0f)
            {
                emitting = false;
                start = duration;
                break;
            }

            start = 0;
            if (++cycles == MaxCyclesPerStep)
            {
                start = left % duration;
                break;
            }
        }

        cycleTime = start;
    }

    /// <summary>
    /// Emits for the cycle times [<paramref name="from"/>, <paramref name="to"/>); the step ends
    /// <paramref name="untilStepEnd"/> seconds after <paramref name="from"/>, which sets each newborn's age.
    /// </summary>
    private void EmitBetween(double from, double to, double untilStepEnd, Vector3 gravity)
    {
        var module = emission;
        if (module is not { enabled: true })
        {
            return;
        }

        var length = to - from;
        if (module.rateOverTime > 0f)
        {
            rateCarry += module.rateOverTime * length;
            // Within a ten-thousandth of a whole particle is whole: frame times summed in floating point fall just short.
            var n = (int)(rateCarry + 1e-4);
            rateCarry = System.Math.Max(0, rateCarry - n);
            for (var i = 0; i < n; i++)
            {
                Spawn((float)(untilStepEnd - length * (i + 0.5) / n), gravity);
            }
        }

        if (module.bursts is { } bursts)
        {
            foreach (var burst in bursts)
            {
                if (burst is not null && burst.time >= from && burst.time < to)
                {
                    for (var i = 0; i < burst.count; i++)
                    {
                        Spawn((float)(untilStepEnd - (burst.time - from)), gravity);
                    }
                }
            }
        }
    }

    private void Spawn(float age, Vector3 gravity)
    {
        var lifetime = startLifetime;
        if (count >= maxParticles || !(lifetime > age))
        {
            return;
        }

        if (count == particles.Length)
        {
            Array.Resize(ref particles, System.Math.Min(System.Math.Max(16, count * 2), System.Math.Max(maxParticles, 1)));
        }

        (shape ?? ParticleShape.Default).Sample(Random.Shared, out var position, out var direction);
        var velocity = direction * startSpeed;
        if (simulationSpace == ParticleSystemSimulationSpace.World && Transform is { } t)
        {
            position = t.LocalToWorldMatrix.MultiplyPoint3x4(position);
            velocity = t.Rotation * velocity;
        }

        ref var p = ref particles[count++];
        p = new Particle
        {
            position = position + (velocity + gravity * (0.5f * age)) * age,
            velocity = velocity + gravity * age,
            age = age,
            startLifetime = lifetime,
            startSize = startSize,
            startColor = startColor,
        };
        Shade(ref p, colorOverLifetime, sizeOverLifetime);
    }

    private static void Shade(ref Particle p, ParticleColorOverLifetime? colours, ParticleSizeOverLifetime? sizes)
    {
        var t = p.age / p.startLifetime;
        p.size = p.startSize * (sizes?.Evaluate(t) ?? 1f);
        p.color = colours is null ? p.startColor : p.startColor * colours.Evaluate(t);
    }
}
