namespace OrvekTS;

/// <summary>One script-stepped timer; the scripts may change its fields at any time.</summary>
public class TimerObj
{
    public object? thisObj;
    public Action<float>? handler;
    public float interval;
    public int repeat;
    public int uid;
    public bool runNow;
    public float accTime;
    public float delay;

    // The list that holds this timer, so a step can pass over timers cleared during it.
    internal List<TimerObj>? listedIn;

    public TimerObj(object? sender, Action<float>? handler, int uid, float accTime, float interval = 0, int repeat = 0,
        bool runNow = false, float delay = 0)
    {
        thisObj = sender;
        this.handler = handler;
        this.uid = uid;
        this.accTime = accTime;
        this.interval = interval;
        this.repeat = repeat;
        this.runNow = runNow;
        this.delay = delay;
    }
}
