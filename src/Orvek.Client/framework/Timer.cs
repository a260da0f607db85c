namespace OrvekTS;

/// <summary>
/// Timers that advance only when the scripts step them: each <see cref="update"/> is 0.03 s of
/// script time, in single precision.
/// </summary>
public class Timer
{
    private const float Step = 0.03f;

    private static Timer? _instance;

    protected List<TimerObj>? timerList;
    public float logicTime;
    protected int uid;
    protected bool fightTimerRun;

    public static Timer Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = new Timer();
                _instance.initInstance();
            }
            return _instance;
        }
    }

    internal IReadOnlyList<TimerObj> Timers => timerList!;

    internal bool FightTimerRun => fightTimerRun;

    /// <summary>A new empty list; the old list's timers are dropped, also those a running step has still to visit.</summary>
    public void initInstance()
    {
        uid = 1;
        if (timerList is not null)
        {
            Unlist(timerList);
        }
        timerList = new List<TimerObj>();
    }

    public void destroyInstance()
    {
        uid = 1;
        Unlist(timerList!);
        timerList!.Clear();
    }

    private static void Unlist(List<TimerObj> list)
    {
        foreach (var timer in list)
        {
            timer.listedIn = null;
        }
    }

    public int getUID() => uid++;

    public float getLogicTime() => logicTime;

    public TimerObj loop(object? thisObj, Action<float>? handler, float interval = 0, int repeat = 0, bool runNow = false,
        float delay = 0)
    {
        var id = getUID();
        var timer = new TimerObj(thisObj, handler, id, 0, interval, repeat, runNow, delay);
        timerList!.Add(timer);
        timer.listedIn = timerList;
        return timer;
    }

    public TimerObj once(object? thisObj, Action<float>? handler, float delay = 0) =>
        loop(thisObj, handler, 0, 1, false, delay);

    public void callLater(string? funcName, object? thisobj1, params object?[]? objs)
    {
        var args = objs ?? Array.Empty<object?>();
        loop(thisobj1, _ => Orvek.Client.Framework.BoundCalls.Invoke(thisobj1, funcName, args), 0, 1, false, 0.01f);
    }

    public void clear(Action<float>? handler)
    {
        var list = timerList!;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (Equals(list[i].handler, handler))
            {
                list[i].listedIn = null;
                list.RemoveAt(i);
            }
        }
    }

    public void clear(TimerObj? obj)
    {
        var list = timerList!;
        var index = list.FindIndex(t => ReferenceEquals(t, obj));
        if (index >= 0)
        {
            list[index].listedIn = null;
            list.RemoveAt(index);
        }
    }

    public void runFight() => fightTimerRun = true;

    public void stopFight() => fightTimerRun = false;

    /// <summary>
    /// One step over the timers listed when it starts, newest first. A timer cleared by a handler
    /// during the step is passed over, so clearing older timers neither revisits one nor runs off
    /// the end of the list.
    /// </summary>
    public void update()
    {
        var list = timerList!;
        logicTime += Step;
        var snapshot = list.ToArray();
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            var timer = snapshot[i];
            if (!ReferenceEquals(timer.listedIn, list))
            {
                continue;
            }
            timer.accTime += Step;
            if (timer.delay > 0)
            {
                if (timer.accTime >= timer.delay)
                {
                    timer.accTime = 0;
                    timer.delay = 0;
                }
                continue;
            }
            if (timer.accTime < timer.interval)
            {
                continue;
            }
            timer.accTime -= timer.interval;
            var argument = timer.interval == 0 ? Step : timer.interval;
            if (timer.repeat <= 0)
            {
                timer.handler!(argument);
                continue;
            }
            timer.repeat--;
            var lastCall = timer.repeat == 0;
            try
            {
                timer.handler!(argument);
            }
            catch
            {
                // A failing last call must still end the timer: left listed with repeat 0 it
                // would count as unlimited and fail again on every later step.
                if (lastCall)
                {
                    Unlist(list, timer);
                }
                throw;
            }
            if (timer.repeat == 0)
            {
                Unlist(list, timer);
            }
        }
    }

    private static void Unlist(List<TimerObj> list, TimerObj timer)
    {
        if (ReferenceEquals(timer.listedIn, list))
        {
            list.Remove(timer);
            timer.listedIn = null;
        }
    }
}
