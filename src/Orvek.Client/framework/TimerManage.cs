using System.Collections;
using Orvek.Engine.Core;

/// <summary>Callbacks after engine-timed waits, run as routines on this component.</summary>
public class TimerManage : Component
{
    private WaitForSeconds? waitForSeconds;

    public static TimerManage? ins { get; private set; }

    protected override void OnCreate() => Awake();

    public void Awake()
    {
        ins = this;
        waitForSeconds = new WaitForSeconds(1.0f);
    }

    public Routine Loop(int runNum, float delay, Action? callBack) => StartRoutine(TimerDown(runNum, delay, callBack));

    public Routine Wait(float time, Action? callBack) => StartRoutine(WaitTime(time, callBack));

    public Routine WaitFrame(Action? callBack) => StartRoutine(waitTime(callBack));

    public void Stop(Routine? routine)
    {
        if (routine != null)
        {
            StopRoutine(routine);
        }
    }

    public void StopAll() => StopAllRoutines();

    private IEnumerator TimerDown(int runNum, float delay, Action? callBack)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }
        if (runNum <= 1)
        {
            callBack?.Invoke();
            yield break;
        }
        runNum--;
        callBack?.Invoke();
        yield return waitForSeconds;
        while (runNum > 0)
        {
            runNum--;
            callBack?.Invoke();
            yield return waitForSeconds;
        }
    }

    private static IEnumerator WaitTime(float time, Action? callBack)
    {
        yield return new WaitForSeconds(time);
        callBack?.Invoke();
    }

    private static IEnumerator waitTime(Action? callBack)
    {
        yield return new WaitForEndOfFrame();
        callBack?.Invoke();
    }

    /// <summary>
    /// Seconds of the animator's clip named <paramref name="clipName"/> (exact, case-sensitive, first
    /// match); 0 without an animator, 1.5 when no clip has that name. Missing clip entries are skipped
    /// and an animator without a controller has no clips, rather than failing the caller.
    /// </summary>
    public float GetAniClipTime(Orvek.Engine.Animation.Animator? animator, string? clipName)
    {
        if (!EngineObject.IsAlive(animator)) return 0f;
        var clips = animator!.runtimeAnimatorController?.animationClips;
        if (clips != null)
        {
            foreach (var clip in clips)
            {
                if (clip != null && string.Equals(clip.name, clipName, StringComparison.Ordinal)) return clip.length;
            }
        }

        return 1.5f;
    }
}
