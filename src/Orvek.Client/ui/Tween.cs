using Orvek.Client.Ui;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Tweening;
using Orvek.Engine.Ui;

/// <summary>
/// Tweens for the scripts: moves, turns, homing, number counters and shakes. Each call starts
/// one tween that runs by itself once per frame; only its own record holds its state.
/// </summary>
public static class Tween
{
    /// <summary>Places the object one unit from <paramref name="begin"/> toward <paramref name="end"/>, faces <paramref name="end"/>, then eases in to it.</summary>
    public static void DoMove(Transform tsf, Vector3 begin, Vector3 end, float duration, Action<Transform>? callback)
    {
        var record = new TweenMoveRecord(callback, tsf);
        tsf.Position = begin + Vector3.Normalize(end - begin);
        tsf.LookAt(end, Vector3.up);
        Tweens.Move(tsf, end, duration).WithEase(Ease.InQuad).WhenDone(record.Complete);
    }

    public static void DoMove(Transform tsf, Vector3 end, float duration, Action<Transform>? callback)
    {
        var record = new TweenMoveRecord(callback, tsf);
        Tweens.Move(tsf, end, duration).WithEase(Ease.InQuad).WhenDone(record.Complete);
    }

    public static void DoLocalMove(Transform tsf, Vector3 begin, Vector3 end, float duration, Action<Transform>? callback)
    {
        var record = new TweenMoveRecord(callback, tsf);
        tsf.LocalPosition = begin + Vector3.Normalize(end - begin);
        Tweens.LocalMove(tsf, end, duration).WithEase(Ease.InQuad).WhenDone(record.Complete);
    }

    public static void DoLocalMove(Transform tsf, Vector3 end, float duration, Action<Transform>? callback)
    {
        var record = new TweenMoveRecord(callback, tsf);
        Tweens.LocalMove(tsf, end, duration).WithEase(Ease.InQuad).WhenDone(record.Complete);
    }

    /// <summary>Turns the local rotation to <paramref name="endValue"/> the shortest way; <paramref name="clear"/> first stops the object's tweens uncompleted.</summary>
    public static void DoLocalRotation(Transform tsf, Vector3 endValue, float duration, bool clear)
    {
        if (clear)
        {
            Tweens.Kill(tsf, false);
        }

        Tweens.LocalRotate(tsf, endValue, duration);
    }

    /// <summary>Counts from <paramref name="beginValue"/> to <paramref name="endValue"/>, showing the value rounded down; bound to no object.</summary>
    public static void DoNumberJump(UiTextField text, int beginValue, int endValue, float duration)
    {
        var record = new TweenNumberRecord(text);
        Tweens.Float(beginValue, endValue, duration, record.Show);
    }

    /// <summary>
    /// Homes the object onto <paramref name="target"/>, which may keep moving, within the XY
    /// distance from <paramref name="beginPos"/> to the target divided by <paramref name="speed"/>;
    /// bound to no object, but dropped when the follower is destroyed.
    /// </summary>
    public static void DoFollow(Transform tsf, Vector3 beginPos, Transform target, float speed, Action<Transform>? callback)
    {
        var record = new TweenFollowRecord { tsf = tsf, target = target, callback = callback };
        var p = target.Position;
        var toTarget = new Vector3(p.x - beginPos.x, p.y - beginPos.y, 0f);
        var distance = toTarget.magnitude;
        record.dir2D = Vector3.Normalize(toTarget);
        record.start = beginPos + record.dir2D;
        tsf.Position = record.start;
        tsf.LookAt(target.Position, Vector3.up);
        record.lastPos = target.Position;
        record.targetObject = target.SceneObject;
        Tweens.Float(0f, 1f, distance / speed, record.Update).TieTo(tsf).WhenDone(record.Complete);
    }

    /// <summary>Shakes the local position; <paramref name="randomnessMode"/> 0 is fully random, 1 harmonic.</summary>
    public static void DoShakePosition(Transform tsf, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true, int randomnessMode = 0) =>
        Tweens.ShakePosition(tsf, duration, strength, vibrato, randomness, snapping, fadeOut, (ShakeRandomness)randomnessMode);

    /// <summary>Shakes the local rotation; <paramref name="strength"/> in degrees.</summary>
    public static void DoShakeRotation(Transform ts, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, int randomnessMode = 0) =>
        Tweens.ShakeRotation(ts, duration, strength, vibrato, randomness, fadeOut, (ShakeRandomness)randomnessMode);

    public static void DoShakeScale(Transform ts, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true, int randomnessMode = 0) =>
        Tweens.ShakeScale(ts, duration, strength, vibrato, randomness, fadeOut, (ShakeRandomness)randomnessMode);

    /// <summary>Stops every tween bound to the object; with <paramref name="complete"/>, each first reaches its end and runs its completion.</summary>
    public static void DoKill(Transform tsf, bool complete = false) => Tweens.Kill(tsf, complete);
}
