using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Tweening;

/// <summary>
/// The tweens of one engine, advanced once per frame by an update hook on its loop, on scaled
/// game time unless a tween asks for real time. Records are pooled, so a frame of running tweens
/// allocates nothing. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    public const string UpdateHookName = "Tweens";

    /// <summary>After the UI stage and the content system, so a tween started from their events plays the same frame.</summary>
    public const int UpdateHookOrder = 10;

    private readonly List<TweenRecord> active = new(64);
    private readonly Stack<TweenRecord> pool = new(64);
    private readonly TimeState time;
    private int busy;

    internal TweenRunner(EngineRuntime runtime)
    {
        Runtime = runtime;
        time = runtime.Time;
        Hook = runtime.Loop.AddUpdateHook(UpdateHookName, Update, UpdateHookOrder);
    }

    public EngineRuntime Runtime { get; }

    public UpdateHook Hook { get; }

    /// <summary>Drives the shakes' directions; replace it for repeatable shakes.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var r in active)
            {
                if (!r.Dead)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>A free value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="update"/> on every update.</summary>
    public TweenHandle Float(float from, float to, float duration, Action<float>? update)
    {
        var r = Rent(TweenKind.Float, duration);
        r.From = new Vector3(from, 0f, 0f);
        r.To = new Vector3(to, 0f, 0f);
        r.FloatUpdate = update;
        return new TweenHandle(this, r);
    }

    public TweenHandle Vector(Vector3 from, Vector3 to, float duration, Action<Vector3>? update)
    {
        var r = Rent(TweenKind.Vector, duration);
        r.From = from;
        r.To = to;
        r.VectorUpdate = update;
        return new TweenHandle(this, r);
    }

    /// <summary>The world position, from where it is when the tween starts to <paramref name="to"/>.</summary>
    public TweenHandle Move(Transform? target, Vector3 to, float duration) => Bind(TweenKind.Position, target, to, duration);

    public TweenHandle LocalMove(Transform? target, Vector3 to, float duration) => Bind(TweenKind.LocalPosition, target, to, duration);

    /// <summary>The local rotation to the Euler angles <paramref name="toEuler"/> (degrees), the shortest way.</summary>
    public TweenHandle LocalRotate(Transform? target, Vector3 toEuler, float duration)
    {
        var handle = Bind(TweenKind.LocalRotation, target, toEuler, duration);
        active[^1].ToRotation = Quaternion.Euler(toEuler);
        return handle;
    }

    /// <summary>Shakes the local position; <paramref name="strength"/> in world units. A duration of 0 or less starts nothing.</summary>
    public TweenHandle ShakePosition(Transform? target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Shake(TweenKind.ShakePosition, target, duration, strength, vibrato, randomness, snapping, fadeOut, mode);

    /// <summary>Shakes the local rotation; <paramref name="strength"/> in degrees.</summary>
    public TweenHandle ShakeRotation(Transform? target, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Shake(TweenKind.ShakeRotation, target, duration, strength, vibrato, randomness, false, fadeOut, mode);

    public TweenHandle ShakeScale(Transform? target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, ShakeRandomness mode = ShakeRandomness.Full) =>
        Shake(TweenKind.ShakeScale, target, duration, strength, vibrato, randomness, false, fadeOut, mode);

    /// <summary>
    /// Stops every tween bound to <paramref name="target"/>; with <paramref name="complete"/>, each
    /// first reaches its end and runs its completion. Returns how many were stopped.
    /// </summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target is null)
        {
            return 0;
        }

        var n = 0;
        busy++;
        try
        {
            // Tweens started by the completions of this kill are not part of it.
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var r = active[i];
                if (!r.Dead && r.Bound && ReferenceEquals(r.Target, target))
                {
                    Kill(r, complete);
                    n++;
                }
            }
        }
        finally
        {
            busy--;
        }

        Compact();
        return n;
    }

    internal void Kill(TweenRecord r, bool complete)
    {
        if (r.Dead)
        {
            return;
        }

        if (!complete || r.LostItsObject)
        {
            r.Dead = true;
            return;
        }

        if (!Advance(r, 0f, forceEnd: true))
        {
            return;
        }

        Finish(r);
    }

    private void Update()
    {
        var frame = time.FrameCount;
        var scaled = time.DeltaTime;
        var real = time.UnscaledDeltaTime;
        busy++;
        try
        {
            var count = active.Count;
            var i = 0;
            while (i < count)
            {
                // One guard around the whole pass rather than one per tween keeps the step inlined;
                // after a failure the pass resumes with the next tween.
                try
                {
                    for (; i < count; i++)
                    {
                        Step(active[i], frame, scaled, real);
                    }
                }
                catch (Exception e)
                {
                    active[i].Dead = true;
                    EngineLog.Warning("A tween was dropped: its update failed: " + e.Message);
                    i++;
                }
            }
        }
        finally
        {
            busy--;
        }

        Compact();
    }

    private void Step(TweenRecord r, int frame, float scaled, float real)
    {
        if (r.Dead)
        {
            return;
        }

        if (r.LostItsObject)
        {
            r.Dead = true;
            EngineLog.Warning("A tween was dropped: the object it drives is missing or destroyed.");
            return;
        }

        // A tween made earlier in this frame starts now and has not run yet.
        var delta = r.CreatedFrame == frame ? 0f : r.RealTime ? real : scaled;
        if (r.DelayLeft > 0f)
        {
            r.DelayLeft -= delta;
            if (r.DelayLeft > 0f)
            {
                return;
            }

            delta = -r.DelayLeft;
            r.DelayLeft = 0f;
        }

        if (!r.Started)
        {
            r.Start(Random);
        }

        r.Elapsed += delta;
        var atEnd = !(r.Elapsed < r.Duration);
        r.Apply(atEnd ? 1f : r.Elapsed / r.Duration, atEnd, Random);
        if (atEnd && !r.Dead)
        {
            Finish(r);
        }
    }

    /// <summary>Moves the tween on and writes its value; false when it died on the way (a failing or killing update).</summary>
    private bool Advance(TweenRecord r, float delta, bool forceEnd)
    {
        try
        {
            if (!r.Started)
            {
                r.Start(Random);
            }

            r.Elapsed = forceEnd ? r.Duration : r.Elapsed + delta;
            var atEnd = !(r.Elapsed < r.Duration);
            r.Apply(atEnd ? 1f : r.Elapsed / r.Duration, atEnd, Random);
        }
        catch (Exception e)
        {
            r.Dead = true;
            EngineLog.Warning("A tween was dropped: its update failed: " + e.Message);
            return false;
        }

        return !r.Dead;
    }

    private static void Finish(TweenRecord r)
    {
        // Dead before the completion runs, so a completion that kills its own object cannot run it twice.
        r.Dead = true;
        Invoke.Safely(r.Completed);
    }

    private TweenHandle Bind(TweenKind kind, Transform? target, Vector3 to, float duration)
    {
        var r = Rent(kind, duration);
        r.Target = target;
        r.Bound = true;
        r.To = to;
        return new TweenHandle(this, r);
    }

    private TweenHandle Shake(TweenKind kind, Transform? target, float duration, float strength, int vibrato, float randomness,
        bool snapping, bool fadeOut, ShakeRandomness mode)
    {
        if (!(duration > 0f))
        {
            EngineLog.Warning("A shake needs a duration above 0; none was started.");
            return default;
        }

        var r = Rent(kind, duration);
        r.Target = target;
        r.Bound = true;
        r.Ease = Ease.Linear;
        r.Strength = strength;
        r.Vibrato = vibrato;
        r.Randomness = Math.Clamp(randomness, 0f, 180f);
        r.Snapping = snapping;
        r.FadeOut = fadeOut;
        r.Mode = mode;
        return new TweenHandle(this, r);
    }

    private TweenRecord Rent(TweenKind kind, float duration)
    {
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        r.Kind = kind;
        r.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        r.CreatedFrame = time.FrameCount;
        active.Add(r);
        return r;
    }

    private void Compact()
    {
        if (busy > 0)
        {
            return;
        }

        var write = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Dead)
            {
                r.Reset();
                pool.Push(r);
            }
            else
            {
                active[write++] = r;
            }
        }

        active.RemoveRange(write, active.Count - write);
    }
}
