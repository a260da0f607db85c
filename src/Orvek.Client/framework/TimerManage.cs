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
}
