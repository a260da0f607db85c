using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Tweening;

/// <summary>
/// One running tween. Records are pooled by their runner; <see cref="Version"/> changes on every
/// reuse so that a stale <see cref="TweenHandle"/> never reaches the tween that took its place.
/// </summary>
internal sealed class TweenRecord
{
    internal int Version;
    internal TweenKind Kind;
    internal Ease Ease;
    internal float Duration;
    internal float DelayLeft;
    internal float Elapsed;
    internal bool RealTime;
    internal bool Started;
    internal bool Dead;
    internal int CreatedFrame;

    /// <summary>The transform a transform tween drives; kill by object finds the tween through it.</summary>
    internal Transform? Target;

    internal bool Bound;

    /// <summary>An object whose destruction drops the tween, without making it findable by kill.</summary>
    internal EngineObject? Owner;

    internal Vector3 From;
    internal Vector3 To;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;
    internal Action<float>? FloatUpdate;
    internal Action<Vector3>? VectorUpdate;
    internal Action? Completed;

    internal float Strength;
    internal int Vibrato;
    internal float Randomness;
    internal bool Snapping;
    internal bool FadeOut;
    internal ShakeRandomness Mode;
    internal int Segments;
    internal int Segment;
    internal Vector3 SegmentFrom;
    internal Vector3 SegmentTo;
    internal Vector3 LastDirection;
    internal int Side;

    internal bool IsShake => Kind is TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.ShakeScale;

    /// <summary>The bound object or the owner is gone (a bound tween without an object counts as gone).</summary>
    internal bool LostItsObject => (Bound && !EngineObject.IsAlive(Target)) || (Owner is not null && !EngineObject.IsAlive(Owner));

    /// <summary>Reads the start values from the driven property, when the tween begins to play.</summary>
    internal void Start(Random random)
    {
        Started = true;
        var t = Target;
        switch (Kind)
        {
            case TweenKind.Position:
                From = t!.Position;
                break;
            case TweenKind.LocalPosition:
                From = t!.LocalPosition;
                break;
            case TweenKind.LocalRotation:
                FromRotation = t!.LocalRotation;
                break;
            case TweenKind.ShakePosition:
                From = t!.LocalPosition;
                StartShake(random);
                break;
            case TweenKind.ShakeRotation:
                FromRotation = t!.LocalRotation;
                StartShake(random);
                break;
            case TweenKind.ShakeScale:
                From = t!.LocalScale;
                StartShake(random);
                break;
        }
    }

    /// <summary>Writes the value at linear progress <paramref name="p"/>; at the end, the exact end value.</summary>
    internal void Apply(float p, bool atEnd, Random random)
    {
        var e = atEnd ? 1f : EaseCurve.Evaluate(Ease, p);
        switch (Kind)
        {
            case TweenKind.Float:
                FloatUpdate?.Invoke(atEnd ? To.x : From.x + (To.x - From.x) * e);
                break;
            case TweenKind.Vector:
                VectorUpdate?.Invoke(atEnd ? To : Lerp(From, To, e));
                break;
            case TweenKind.Position:
                Target!.Position = atEnd ? To : Lerp(From, To, e);
                break;
            case TweenKind.LocalPosition:
                Target!.LocalPosition = atEnd ? To : Lerp(From, To, e);
                break;
            case TweenKind.LocalRotation:
                Target!.LocalRotation = atEnd ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
                break;
            default:
                ApplyShake(atEnd ? Vector3.zero : ShakeOffset(e, random));
                break;
        }
    }

    /// <summary>Forgets everything the last use held, so the pool keeps no objects alive.</summary>
    internal void Reset()
    {
        Version++;
        Target = null;
        Owner = null;
        FloatUpdate = null;
        VectorUpdate = null;
        Completed = null;
        Bound = false;
        Started = false;
        Dead = false;
        RealTime = false;
        Ease = Ease.OutQuad;
        DelayLeft = 0f;
        Elapsed = 0f;
    }

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    private void StartShake(Random random)
    {
        // About one swing per vibrato unit and second, never fewer than two so a shake always moves.
        Segments = Math.Max(2, (int)MathF.Round(Math.Max(Vibrato, 1) * Duration));
        Segment = 0;
        Side = 1;
        LastDirection = RandomDirection(random);
        SegmentFrom = Vector3.zero;
        SegmentTo = LastDirection * SwingStrength(1);
    }

    /// <summary>The displacement at eased progress <paramref name="e"/>: straight swings between random turning points.</summary>
    private Vector3 ShakeOffset(float e, Random random)
    {
        var position = Math.Clamp(e, 0f, 1f) * Segments;
        var k = Math.Min((int)position, Segments - 1);
        while (Segment < k)
        {
            Segment++;
            SegmentFrom = SegmentTo;
            SegmentTo = Segment + 1 >= Segments ? Vector3.zero : NextTurningPoint(random);
        }

        return Lerp(SegmentFrom, SegmentTo, position - k);
    }

    private Vector3 NextTurningPoint(Random random)
    {
        var back = -LastDirection;
        var angle = Mode == ShakeRandomness.Harmonic
            ? Randomness * 0.5f * (Side = -Side)
            : ((float)random.NextDouble() * 2f - 1f) * Randomness;
        var axis = Vector3.Cross(back, RandomDirection(random));
        if (axis.sqrMagnitude < 1e-6f)
        {
            axis = Vector3.Cross(back, Mathf.Approximately(MathF.Abs(back.y), 1f) ? Vector3.right : Vector3.up);
        }

        LastDirection = Vector3.Normalize(Quaternion.AngleAxis(angle, axis.normalized) * back);
        return LastDirection * SwingStrength(Segment + 1);
    }

    private float SwingStrength(int turningPoint) =>
        FadeOut ? Strength * (Segments - turningPoint) / Segments : Strength;

    private static Vector3 RandomDirection(Random random)
    {
        var d = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
        return d.sqrMagnitude < 1e-6f ? Vector3.right : d.normalized;
    }

    private void ApplyShake(Vector3 offset)
    {
        var t = Target!;
        switch (Kind)
        {
            case TweenKind.ShakePosition:
                var p = From + offset;
                t.LocalPosition = Snapping ? new Vector3(MathF.Round(p.x), MathF.Round(p.y), MathF.Round(p.z)) : p;
                break;
            case TweenKind.ShakeRotation:
                t.LocalRotation = FromRotation * Quaternion.Euler(offset);
                break;
            default:
                t.LocalScale = From + offset;
                break;
        }
    }
}
