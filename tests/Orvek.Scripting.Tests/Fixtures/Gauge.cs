namespace Fixtures;

/// <summary>Listed with a member list: only the named members are bound.</summary>
public class Gauge : GaugeBase
{
    public int A = 1;

    public int C = 3;
}
