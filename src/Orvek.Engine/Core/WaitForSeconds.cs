namespace Orvek.Engine.Core;

/// <summary>
/// Waits a number of scaled seconds, standing still while the time scale is 0. Holds no per-wait
/// state, so one instance can be yielded by many routines and many times.
/// </summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}
