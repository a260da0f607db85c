using Orvek.Engine.Core;

namespace Orvek.Engine.Tweening;

/// <summary>
/// Refers to one tween while it runs. Settings made through it apply before the tween's next
/// update; once the tween has ended, every call does nothing, so a kept handle is always safe.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenRunner? runner;
    private readonly TweenRecord? record;
    private readonly int version;

    internal TweenHandle(TweenRunner runner, TweenRecord record)
    {
        this.runner = runner;
        this.record = record;
        version = record.Version;
    }

    /// <summary>The tween is still running (not completed, not killed, not dropped).</summary>
    public bool IsActive => Live is not null;

    private TweenRecord? Live => record is { Dead: false } r && r.Version == version ? r : null;

    public TweenHandle WithEase(Ease ease)
    {
        if (Live is { } r)
        {
            r.Ease = ease;
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before it starts; start values are read when the wait ends.</summary>
    public TweenHandle WithDelay(float seconds)
    {
        if (Live is { Started: false } r)
        {
            r.DelayLeft = seconds > 0f ? seconds : 0f;
        }

        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public TweenHandle OnRealTime(bool realTime = true)
    {
        if (Live is { } r)
        {
            r.RealTime = realTime;
        }

        return this;
    }

    /// <summary>Runs <paramref name="completed"/> once when the tween reaches its end, also through a kill with completion.</summary>
    public TweenHandle WhenDone(Action? completed)
    {
        if (Live is { } r)
        {
            r.Completed = completed;
        }

        return this;
    }

    /// <summary>Drops the tween, with a warning, when <paramref name="owner"/> is destroyed; kill by object still does not find it.</summary>
    public TweenHandle TieTo(EngineObject? owner)
    {
        if (Live is { } r)
        {
            r.Owner = owner;
        }

        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/>, first brings it to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } r)
        {
            runner!.Kill(r, complete);
        }
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(record, other.record) && version == other.version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(record, version);

    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);

    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
