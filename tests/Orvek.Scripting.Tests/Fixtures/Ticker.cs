namespace Fixtures;

/// <summary>Mirrors a timer: a method with optional parameters and a callback taking one float.</summary>
public class Ticker
{
    public string? LastLoop;
    public Action<float>? LastCallback;

    public Ticket loop(object thisObj, Action<float> arg, float interval = 0, int repeat = 0, bool runNow = false, float delay = 0)
    {
        LastCallback = arg;
        LastLoop = string.Join(",", thisObj != null, interval, repeat, runNow, delay);
        return new Ticket(repeat);
    }

    public void fire(float dt) => LastCallback?.Invoke(dt);

    /// <summary>No checks: reads by position.</summary>
    public string plain(int a, string b) => a + ":" + (b ?? "null");
}
