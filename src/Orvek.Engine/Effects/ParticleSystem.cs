using Orvek.Engine.Core;

namespace Orvek.Engine.Effects;

/// <summary>
/// A particle effect's timeline, without drawing: it emits from <see cref="Play"/> for
/// <see cref="duration"/> seconds of scaled time (again and again when it loops), and after
/// emission ends its particles live out <see cref="startLifetime"/> seconds unless cleared.
/// The "withChildren" forms also act on every particle system below this object.
/// </summary>
public sealed class ParticleSystem : Component
{
    private bool emitting;
    private double lingering;
    private double cycleTime;

    /// <summary>Seconds of one emission cycle; 5 at creation.</summary>
    public float duration { get; set; } = 5f;

    /// <summary>Whether emission starts over after each cycle; true at creation.</summary>
    public bool loop { get; set; } = true;

    /// <summary>Seconds each particle lives; 5 at creation.</summary>
    public float startLifetime { get; set; } = 5f;

    /// <summary>Emitting, or emitted particles still alive.</summary>
    public bool isPlaying => emitting || lingering > 0;

    public bool isEmitting => emitting;

    public bool isStopped => !isPlaying;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => (float)cycleTime;

    /// <summary>Starts emitting from the beginning of a cycle; an effect already emitting carries on.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForEach(withChildren, p => p.StopSelf(stopBehavior));

    /// <summary>Removes every emitted particle; emission, if running, goes on.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p.ClearSelf());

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

    protected override void OnFrame()
    {
        var dt = (double)Time.DeltaTime;
        if (emitting)
        {
            cycleTime += dt;
            if (cycleTime >= duration)
            {
                if (loop && duration > 0)
                {
                    cycleTime %= duration;
                }
                else
                {
                    emitting = false;
                    lingering = startLifetime;
                }
            }
        }
        else if (lingering > 0)
        {
            lingering -= dt;
            if (lingering <= 0)
            {
                lingering = 0;
                cycleTime = 0;
            }
        }
    }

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
    }

    private void StopSelf(ParticleSystemStopBehavior stopBehavior)
    {
        if (emitting)
        {
            emitting = false;
            lingering = startLifetime;
        }

        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            ClearSelf();
        }
    }

    private void ClearSelf()
    {
        lingering = 0;
        if (!emitting)
        {
            cycleTime = 0;
        }
    }
}
